/*
 * Checks how Authentication chooses between platform and guest sign-in, what it sends to the
 * backend and what it stores for the next start. A test stores a method under "#auth", scripts the
 * answers of the platform and the backend, and calls RunOnce, which takes one attempt to its
 * single result code. It then compares the result, the stored method and the requests the fake
 * backend has recorded. Preferences, session and component live on between RunOnce calls, so
 * several calls in one test act as later attempts of the same client.
 */
using Roadvane.Platform;
using Roadvane.TestKit;
using UtilityScript;
using static Roadvane.Tests.PlayerRecords;

namespace Roadvane.Tests;

public sealed class AuthenticationTests : IDisposable
{
    private readonly ClientTestGame _game = new();
    private readonly FakePlatformAccount _platform = new();
    private Authentication _auth = null!;

    private FakeGameBackend Backend => _game.Backend;
    private TestGame Game => _game.Game;

    /// <summary>
    /// The fake account and the fixed device id are put in place while the scene is built, before
    /// any Run, so the guest login is known to send device-1.
    /// </summary>
    public AuthenticationTests()
    {
        Game.LoadScene("Launcher", scene =>
        {
            _auth = scene.CreateRoot("Launcher").AddComponent<Authentication>();
            _auth.platformAccount = _platform;
            _auth.deviceIdentity = new FixedDeviceIdentity("device-1");
        });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Unreadable is text that cannot be decoded into a record; UnknownType is a well-formed record
    /// holding a type number, 7, that the sign-in code does not accept.
    /// </summary>
    public enum Stored { None, Unreadable, UnknownType, Guest, Platform }
    /// <summary>
    /// Refuses is a definite no from the backend. TimesOut and ServerError settle nothing about the
    /// account, and the tests expect them to be handled differently for that reason.
    /// </summary>
    public enum LoginAnswer { None, Accepts, Refuses, TimesOut, ServerError }

    /// <summary>
    /// None matches no case and writes nothing, which leaves the entry absent as on a first start.
    /// Unreadable is set directly in the preferences, because Storage.Write would encode it
    /// properly.
    /// </summary>
    private void Store(Stored stored)
    {
        var prefs = Game.Host.Preferences;
        switch (stored)
        {
            case Stored.Unreadable: prefs.SetString("#auth", "not base64 at all!"); break;
            case Stored.UnknownType: Storage.Write("#auth", new Authentication.Params((Authentication.Params.Type)7), true); break;
            case Stored.Guest: Storage.Write("#auth", new Authentication.Params(Authentication.Params.Type.Guest), true); break;
            case Stored.Platform: Storage.Write("#auth", new Authentication.Params(Authentication.Params.Type.Platform), true); break;
        }
    }

    /// <summary>
    /// Null means that Storage.Read delivered no record; the table below writes "nothing stored"
    /// the same way.
    /// </summary>
    private Authentication.Params.Type? StoredType()
    {
        Authentication.Params p = null!;
        return Storage.Read("#auth", ref p, true) ? p.Info : null;
    }

    /// <summary>
    /// Runs one attempt and returns its result code. The three steps after the first answer give a
    /// second callback time to arrive, which Assert.Single would then report.
    /// </summary>
    private int RunOnce()
    {
        var results = new List<int>();
        _auth.Run(results.Add);
        Assert.Empty(results); // never answers within the call
        Game.StepUntil(() => results.Count > 0, 20);
        Game.Step(3);
        return Assert.Single(results);
    }

    /// <summary>
    /// Scripts the answer to one backend call and must run before RunOnce; None leaves the call
    /// unscripted. The messages matter, since several tests look for them in the log.
    /// </summary>
    private void Answer(string operation, LoginAnswer answer)
    {
        if (answer == LoginAnswer.Accepts) Backend.RespondWith(operation, PlayerRecords.Login("A1"));
        if (answer == LoginAnswer.Refuses) Backend.RespondWith(operation, new BackendError(1002, "auth code refused"));
        if (answer == LoginAnswer.TimesOut) Backend.RespondWith(operation, new BackendError(BackendError.Timeout, "no answer in time"));
        if (answer == LoginAnswer.ServerError) Backend.RespondWith(operation, new BackendError(BackendError.InternalError, "internal error"));
    }

    /// <summary>
    /// Short names for the table below; attribute arguments must be constants, hence const.
    /// </summary>
    private const PlatformSignInResult In = PlatformSignInResult.SignedIn;
    private const PlatformSignInResult NoAccount = PlatformSignInResult.NoAccount;
    private const PlatformSignInResult Fails = PlatformSignInResult.Failed;
    /// <summary>
    /// These two are expected when no method was stored or it was unreadable. With Platform stored,
    /// the log is expected to hold the plain failure or the backend's own message instead.
    /// </summary>
    private const string FailedForNow = "Platform sign-in failed for now";
    private const string LoginFailedForNow = "Platform login failed for now";

    // stored method × platform sign-in × backend login → result, the method stored afterwards (null: none) and the error line logged.
    // Guest is stored for good only on a definite answer; a time-out or a server error stores nothing.
    [Theory]
    [InlineData(Stored.None, NoAccount, LoginAnswer.None, Launcher.GUEST, Authentication.Params.Type.Guest, null)]
    [InlineData(Stored.None, Fails, LoginAnswer.None, Launcher.ERROR, null, FailedForNow)]
    [InlineData(Stored.None, In, LoginAnswer.Accepts, Launcher.AUTHENTICATED, Authentication.Params.Type.Platform, null)]
    [InlineData(Stored.None, In, LoginAnswer.Refuses, Launcher.GUEST, Authentication.Params.Type.Guest, "auth code refused")]
    [InlineData(Stored.None, In, LoginAnswer.TimesOut, Launcher.ERROR, null, LoginFailedForNow)]
    [InlineData(Stored.None, In, LoginAnswer.ServerError, Launcher.ERROR, null, LoginFailedForNow)]
    [InlineData(Stored.Unreadable, NoAccount, LoginAnswer.None, Launcher.GUEST, Authentication.Params.Type.Guest, null)]
    [InlineData(Stored.Unreadable, Fails, LoginAnswer.None, Launcher.ERROR, null, FailedForNow)]
    [InlineData(Stored.Unreadable, In, LoginAnswer.Accepts, Launcher.AUTHENTICATED, Authentication.Params.Type.Platform, null)]
    [InlineData(Stored.Unreadable, In, LoginAnswer.TimesOut, Launcher.ERROR, null, LoginFailedForNow)]
    [InlineData(Stored.UnknownType, NoAccount, LoginAnswer.None, Launcher.GUEST, Authentication.Params.Type.Guest, "Store login parameters are wrong. param: 7")]
    [InlineData(Stored.UnknownType, In, LoginAnswer.Accepts, Launcher.AUTHENTICATED, Authentication.Params.Type.Platform, "Store login parameters are wrong. param: 7")]
    [InlineData(Stored.Platform, NoAccount, LoginAnswer.None, Launcher.ERROR, Authentication.Params.Type.Platform, "Platform sign-in failed")]
    [InlineData(Stored.Platform, Fails, LoginAnswer.None, Launcher.ERROR, Authentication.Params.Type.Platform, "Platform sign-in failed")]
    [InlineData(Stored.Platform, In, LoginAnswer.Accepts, Launcher.AUTHENTICATED, Authentication.Params.Type.Platform, null)]
    [InlineData(Stored.Platform, In, LoginAnswer.Refuses, Launcher.ERROR, Authentication.Params.Type.Platform, "auth code refused")]
    [InlineData(Stored.Platform, In, LoginAnswer.TimesOut, Launcher.ERROR, Authentication.Params.Type.Platform, "no answer in time")]
    [InlineData(Stored.Platform, In, LoginAnswer.ServerError, Launcher.ERROR, Authentication.Params.Type.Platform, "internal error")]
    public void Platform_routes(Stored stored, PlatformSignInResult platformSignIn, LoginAnswer login, int expected, Authentication.Params.Type? storedAfter, string? logged)
    {
        if (logged != null) Game.ExpectLogged(logged);
        Store(stored);
        _platform.Answer = platformSignIn;
        Answer(nameof(IGameBackend.LoginWithPlatform), login);

        // Example: nothing stored, platform signed in, backend refuses with 1002. The result is
        // GUEST and Guest is stored. Had the backend timed out instead, the result would be ERROR
        // with nothing stored, so the next start could try the platform again.
        Assert.Equal(expected, RunOnce());
        Assert.Equal(storedAfter, StoredType());
        // Even a row that ends in GUEST sends no guest login: the run only stores the method and
        // leaves the login to the next attempt.
        Assert.Empty(Backend.All(nameof(IGameBackend.LoginWithCustomId)));
        // A user is loaded only with AUTHENTICATED; A1 is the account in the scripted login.
        Assert.Equal(expected == Launcher.AUTHENTICATED ? "A1" : null, Database.m_user?.AccountId);
        // The other rows have no platform login to inspect, and Last would have nothing to find.
        if (platformSignIn == In && login != LoginAnswer.None)
        {
            var request = Backend.Last(nameof(IGameBackend.LoginWithPlatform)).RequestAs<LoginWithPlatformRequest>();
            Assert.Equal(("code-1", true, "roadvane"), (request.ServerAuthCode, request.CreateAccount, request.TitleId));
            Assert.True(request.InfoRequestParameters!.GetCharacterList);
        }
        // The pattern also fails on a null Config, so this shows that the platform was configured
        // in every row, whatever it answered.
        Assert.True(_platform.Config is { RequestServerAuthCode: true, ForceRefresh: false, DebugLogging: true });
        Assert.Equal(["profile"], _platform.Config!.OAuthScopes);
    }

    [Fact]
    public void A_first_start_that_timed_out_still_signs_in_with_the_platform_account_later()
    {
        Game.ExpectLogged(FailedForNow);
        _platform.Answer = Fails;
        Assert.Equal(Launcher.ERROR, RunOnce());
        // The first failure stored nothing, so this run takes the first-start route again, and so
        // does the one after it.
        Assert.Equal(Launcher.ERROR, RunOnce());

        _platform.Answer = In;
        Backend.RespondWith(nameof(IGameBackend.LoginWithPlatform), Login("P1"));
        Assert.Equal(Launcher.AUTHENTICATED, RunOnce());
        Assert.Equal(Authentication.Params.Type.Platform, StoredType());
        Assert.Empty(Backend.All(nameof(IGameBackend.LoginWithCustomId)));
    }

    [Theory]
    [InlineData(LoginAnswer.TimesOut, "no answer in time")]
    [InlineData(LoginAnswer.ServerError, "internal error")]
    public void A_stored_guest_that_cannot_reach_the_backend_stays_a_guest(LoginAnswer login, string report)
    {
        Store(Stored.Guest);
        Answer(nameof(IGameBackend.LoginWithCustomId), login);

        Assert.Equal(Launcher.ERROR, RunOnce());
        Assert.Equal(Authentication.Params.Type.Guest, StoredType());
        Assert.True(Game.LogLines.Contains(report));
        // A stored guest is not tried with the platform, even when its own login fails.
        Assert.Equal(0, _platform.SignIns);
    }

    [Theory]
    [InlineData(false, "{\"type\":1}")]
    [InlineData(true, "{\"type\":2}")]
    public void The_stored_method_is_the_record_s_one_field_encoded(bool platformSignIn, string json)
    {
        // Without the platform the first run stores Guest, type 1; with it and an accepted login
        // it stores Platform, type 2.
        _platform.Available = platformSignIn;
        Answer(nameof(IGameBackend.LoginWithPlatform), LoginAnswer.Accepts);
        RunOnce();
        // The entry is the JSON text as UTF-16 bytes in Base64. A change to the field name, the
        // type numbers or the encoding would make methods already stored on devices unreadable.
        Assert.Equal(Convert.ToBase64String(System.Text.Encoding.Unicode.GetBytes(json)), Game.Host.Preferences.GetString("#auth"));
    }

    [Theory]
    [InlineData(LoginAnswer.Accepts, Launcher.AUTHENTICATED)]
    [InlineData(LoginAnswer.Refuses, Launcher.ERROR)]
    public void Stored_guest_signs_in_with_the_device_id(LoginAnswer login, int expected)
    {
        Store(Stored.Guest);
        Answer(nameof(IGameBackend.LoginWithCustomId), login);

        Assert.Equal(expected, RunOnce());
        var request = Backend.Last(nameof(IGameBackend.LoginWithCustomId)).RequestAs<LoginWithCustomIdRequest>();
        Assert.Equal(("device-1", true), (request.CustomId, request.CreateAccount));
        Assert.Equal(0, _platform.SignIns);
        // A refusal does not clear the stored method, so the next attempt goes the guest way
        // again.
        Assert.Equal(Authentication.Params.Type.Guest, StoredType());
        Assert.True(Game.LogLines.Contains("Stored login type is Guest"));
    }

    [Fact]
    public void A_first_start_without_platform_becomes_a_guest_and_the_next_attempt_signs_in()
    {
        Backend.RespondWith(nameof(IGameBackend.LoginWithCustomId), Login("G1"));
        // The first run asks the platform, gets no account and stores Guest; the second finds
        // Guest stored and logs in with the device id.
        Assert.Equal(Launcher.GUEST, RunOnce());
        Assert.Equal(Launcher.AUTHENTICATED, RunOnce());
        Assert.Equal("G1", Database.m_user!.AccountId);

        _platform.Available = true; // the guest stays a guest for good
        // Ends the session, so the next run needs a real login instead of a mere check of the
        // ticket.
        Backend.IsSignedIn = false;
        Assert.Equal(Launcher.AUTHENTICATED, RunOnce());
        // The one platform sign-in is from the very first run; the stored Guest kept the later
        // runs away from the platform.
        Assert.Equal(1, _platform.SignIns);
    }

    [Fact]
    public void A_signed_in_client_only_validates_its_session()
    {
        Store(Stored.Guest);
        Backend.RespondWith(nameof(IGameBackend.LoginWithCustomId), Login("G1"));
        Assert.Equal(Launcher.AUTHENTICATED, RunOnce());
        // Kept to compare by reference below: validating the session must leave the loaded user
        // object in place, not build a new one.
        var user = Database.m_user;
        Backend.RespondWith(nameof(IGameBackend.ValidateSessionTicket), new ValidateSessionResult { Valid = true, AccountId = "G1" });

        Assert.Equal(Launcher.AUTHENTICATED, RunOnce());
        Assert.Same(user, Database.m_user);
        // The single guest login belongs to the first run; the second sent only the session
        // ticket.
        Assert.Single(Backend.All(nameof(IGameBackend.LoginWithCustomId)));
        Assert.Equal("ticket-G1", Backend.Last(nameof(IGameBackend.ValidateSessionTicket)).RequestAs<ValidateSessionTicketRequest>().SessionTicket);
    }

    [Theory]
    [InlineData(Stored.Guest, Launcher.AUTHENTICATED)]
    [InlineData(Stored.Platform, Launcher.AUTHENTICATED)]
    public void An_expired_session_signs_in_again_the_stored_way(Stored stored, int expected)
    {
        Store(stored);
        // Available in the Guest row too, which must still log in with the device id.
        _platform.Available = true;
        Backend.RespondWith(nameof(IGameBackend.LoginWithCustomId), Login("A1"));
        Backend.RespondWith(nameof(IGameBackend.LoginWithPlatform), Login("A1"));
        Assert.Equal(Launcher.AUTHENTICATED, RunOnce());
        // From here the ticket check fails, and the run has to fall back to a login by the stored
        // method.
        Backend.RespondWith(nameof(IGameBackend.ValidateSessionTicket), new BackendError(1001, "expired"));

        Assert.Equal(expected, RunOnce());
        // One login from the first run and one after the failed ticket check.
        Assert.Equal(2, Backend.All(stored == Stored.Guest ? nameof(IGameBackend.LoginWithCustomId) : nameof(IGameBackend.LoginWithPlatform)).Count);
        Assert.Equal(expected, RunOnce()); // and again: not stuck on the dead ticket
    }
}
