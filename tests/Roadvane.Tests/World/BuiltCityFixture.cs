/*
 * Builds the shipped city in a running test game and adds a player for the distance switches to
 * follow. Builder and Player are set inside the LoadScene callback, with BuildInto run to its end
 * first. Tests share this instance, so their changes to the scene persist.
 */
using Roadvane.Engine;
using Roadvane.TestKit;
using Roadvane.World;

namespace Roadvane.Tests.World;

/// <summary>The shipped city built into a running scene, once for the whole class.</summary>
public sealed class BuiltCityFixture : IDisposable
{
    public BuiltCityFixture()
    {
        City = CityLoader.Load(RepoRoot.Path);
        Game = new TestGame();
        Scene = Game.LoadScene("City", scene =>
        {
            Builder = new CityBuilder(City);
            foreach (var _ in Builder.BuildInto(scene)) { }
            Player = scene.CreateRoot("Player");
            Builder.FollowPlayer(Player.Transform);
        });
    }

    public CityData City { get; }
    public TestGame Game { get; }
    public Scene Scene { get; }
    public CityBuilder Builder { get; private set; } = null!;
    public GameObject Player { get; private set; } = null!;

    public void Dispose() => Game.Dispose();
}
