using Roadvane.Engine;

namespace Roadvane.Tests.Sound;

/// <summary>Reads what would be heard this frame, as the front end reads it.</summary>
internal static class Mix
{
    public static List<AudioVoice> Of(GameHost host, string clip) => host.Audio.CollectMix().Voices.Where(v => v.Clip == clip).ToList();

    /// <summary>The one voice of <paramref name="clip"/>; fails when there is none or more than one.</summary>
    public static AudioVoice Single(GameHost host, string clip) => Assert.Single(Of(host, clip));

    public static bool Has(GameHost host, string clip) => Of(host, clip).Count > 0;
}
