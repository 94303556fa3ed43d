/*
 * Follows interface sounds from their trigger to the host's audio mix. The first tests drive
 * BaseAudioPlayer and PlaySFX in bare scenes, another checks that stored sound settings reach the
 * audio system, and the last ones use the real menu. Voices are compared by Id, which tells a
 * sound that kept running from one that was started again.
 */
using Roadvane.Engine;
using Roadvane.Platform;
using Roadvane.Services;
using Roadvane.Services.Sound;
using Roadvane.Tests.Menu;
using Roadvane.TestKit;
using UtilityScript;
using UtilityScripts;

namespace Roadvane.Tests.Sound;

/// <summary>The interface sounds by kind (<see cref="BaseAudioPlayer"/>), the menu's buttons, its confetti and its tune.</summary>
public class InterfaceSoundTests
{
    private static List<string> Heard(GameHost host) => host.Audio.CollectMix().Voices.Select(v => v.Clip).ToList();

    [Fact]
    public void A_kind_plays_through_its_first_entry_again_from_the_start_while_other_kinds_overlap()
    {
        using var game = new TestGame();
        BaseAudioPlayer player = null!;
        game.LoadScene("S", s => player = s.CreateRoot("Sounds").AddComponent(new BaseAudioPlayer
        {
            audioDatas =
            [
                new EnumObject { enumAsInt = (int)SFXType.Click, _object = "first" },
                new EnumObject { enumAsInt = (int)SFXType.Click, _object = "second" },
                new EnumObject { enumAsInt = (int)SFXType.Confetti, _object = "party" },
                new EnumObject { enumAsInt = 5 },
            ],
        }));
        // Each entry gets its own child source, numbered in list order, even the repeated kind and
        // the entry without a clip. Separate sources let different kinds sound together.
        Assert.Equal(["AudioSource 0", "AudioSource 1", "AudioSource 2", "AudioSource 3"], player.GameObject.Children.Select(c => c.Name));
        Assert.Equal([0, 0, 1, 5], player.audioSources.Select(e => e.enumAsInt));

        player.PlaySFX((int)SFXType.Click);
        int first = Mix.Single(game.Host, "first").Id;
        player.PlaySFX((int)SFXType.Confetti);
        player.PlaySFX((int)SFXType.Click);
        // The second click stopped the first and began anew, so it now comes after the confetti.
        // The clip named second is not heard, as only the first entry of a kind is used.
        Assert.Equal(["party", "first"], Heard(game.Host));
        Assert.NotEqual(first, Mix.Single(game.Host, "first").Id);

        player.PlaySFX(5);    // an entry without a clip
        player.PlaySFX(42);   // a kind without an entry
        // Neither call throws or disturbs the voices already playing.
        Assert.Equal(["party", "first"], Heard(game.Host));
    }

    [Fact]
    public void A_sound_button_pressed_before_any_player_exists_does_nothing()
    {
        using var game = new TestGame();
        int pressed = 0;
        game.LoadScene("S", s =>
        {
            // The scene holds no BaseAudioPlayer, so PlaySFX finds nothing to play through. The
            // button's own action must still run.
            var button = Ui.Button(Ui.Canvas(s), "Btn", "x", UiLayout.Center(200, 80), () => pressed++);
            button.GameObject.AddComponent(new PlaySFX { type = SFXType.Click });
        });
        Assert.True(game.Ui.Click("Canvas/Btn"));
        Assert.Equal(1, pressed);
        Assert.Empty(game.Host.Audio.CollectMix().Voices);
    }

    [Fact]
    public void The_stored_sound_switch_and_volumes_hold_in_whichever_scene_the_run_starts()
    {
        using var client = new ClientTestGame();
        var prefs = client.Host.Preferences;
        // The preferences are written before the services are created, since creating them is what
        // applies the stored values. Volumes are stored as percentages: 30 becomes 0.3 and 80
        // becomes 0.8.
        prefs.SetInt(Storage.Keys.AudioSettings, 0);
        prefs.SetInt(Storage.Keys.MusicVolume, 30);
        prefs.SetInt(Storage.Keys.EffectsVolume, 80);
        // The services start in ShipmentState, so the settings cannot depend on passing through
        // the launcher or the menu first.
        client.Game.LoadScene("ShipmentState", s => AppServices.CreateAll(s, client.Services()));

        var audio = client.Host.Audio;
        Assert.True(audio.Paused && audio.SoundSwitchedOff);
        Assert.Equal((0.3f, 0.8f), (audio.MusicVolume, audio.EffectsVolume));
    }

    [Fact]
    public void The_menu_plays_its_tune_on_the_music_channel_and_its_buttons_click()
    {
        // The volume is stored before the menu opens, so the tune already has it when first looked
        // at.
        using var menu = new MenuTestGame(beforeOpen: h => h.Preferences.SetInt(Storage.Keys.MusicVolume, 50));
        var host = menu.Game.Host;
        var tune = Mix.Single(host, GameSounds.MenuMusic);
        Assert.True(tune.Loop);
        Assert.Equal(AudioChannel.Music, tune.Channel);
        // The stored 50 counts as 0.5, and with the further factor of 0.6 the voice reaches the
        // mix at 0.3.
        Assert.Equal(0.5f * 0.6f, tune.Volume, 3);
        Assert.False(Mix.Has(host, GameSounds.Click));

        Assert.True(menu.Game.Ui.Click("Canvas/Navbar/Content/Navbar/Btn Garage"));
        Assert.Same(menu.PageOf(PageTypes.Garage), menu.Manager.currentPage);
        Assert.True(Mix.Has(host, GameSounds.Click));
        // The same Id shows that changing the page left the tune running and did not restart it.
        Assert.Equal(tune.Id, Mix.Single(host, GameSounds.MenuMusic).Id);

        // Leaving the menu ends its tune.
        menu.Game.LoadScene("Elsewhere", _ => { });
        Assert.False(Mix.Has(host, GameSounds.MenuMusic));
    }

    [Fact]
    public void Claiming_the_daily_gift_throws_the_confetti_with_its_sound()
    {
        using var menu = new MenuTestGame("DailyGift");
        // The gift's catalog entry and the backend's answer must both be in place before the claim
        // button is pressed.
        Database.m_catalog = [new CatalogItem { ItemId = "daily_gift", Bundle = new() { ["VC"] = 750 } }];
        menu.Backend.RespondWith(nameof(IGameBackend.PurchaseItem), new PurchaseItemResult());
        var host = menu.Game.Host;
        Assert.False(Mix.Has(host, GameSounds.Confetti));

        Assert.True(menu.Game.Ui.Click(MenuTestGame.PathIn(PageTypes.DailyGift, "Img Content/Btn Claim")));
        // The confetti is not expected in the frame of the press, so the test steps on until its
        // sound is in the mix, then looks at the falling pieces.
        menu.Game.StepUntil(() => Mix.Has(host, GameSounds.Confetti), maxFrames: 100);
        Assert.True(menu.PageOf(PageTypes.DailyGift).GameObject.GetComponent<Dailypage>()!.confettiParticle.PiecesFalling > 0);
    }
}
