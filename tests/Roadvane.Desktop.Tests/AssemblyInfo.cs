// The engine's log and GameHost.Current are process-wide, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Every error line a test game logs must be expected by the test (TestGame.ExpectLogged).
[assembly: Roadvane.TestKit.CheckGameLogs]
