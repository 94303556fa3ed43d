/*
 * Singleton that counts its set-ups, leaving out copies marked for destruction.
 */
using UtilityScripts;

namespace Roadvane.Tests;

public sealed class AppService : UniqueSingleton<AppService>
{
    public int setUps;

    protected override void Awake()
    {
        base.Awake();
        if (destroy) return;
        setUps++;
    }
}
