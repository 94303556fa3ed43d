/*
 * Checks how a trailer is chosen, from cargo name or stored index, and that the choice reaches the
 * models, the physics body and the mission. Most tests store an index before RigFixture builds the
 * rig, then compare the built rig with the expected model. The two button tests click the real UI
 * and wait for the scene to be rebuilt, so they look the components up in the current scene, not
 * through the fixture's Rig.
 */
using Roadvane.Engine;
using Roadvane.Truck;

namespace Roadvane.Tests.Truck;

public class TrailerCustomizationTests
{
    /// <summary>
    /// Matching is case-sensitive: "GAS" gives 4 but "gas" gives 0. Unknown and empty names also
    /// fall back to 0.
    /// </summary>
    [Theory]
    [InlineData("FOOD", 0)]
    [InlineData("CEMENT", 1)]
    [InlineData("CARS", 2)]
    [InlineData("BULLDOZER", 3)]
    [InlineData("GAS", 4)]
    [InlineData("gas", 0)]
    [InlineData("Cars", 0)]
    [InlineData("", 0)]
    [InlineData("FURNITURE", 0)]
    public void The_cargo_kind_picks_the_trailer_exactly(string cargo, int trailer) =>
        Assert.Equal(trailer, TrailerCustomization.GetTrailer(cargo));

    /// <summary>
    /// There are five trailers, 0 to 4. Larger stored values show the last one and negative values
    /// the first.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    [InlineData(99, 4)]
    [InlineData(-3, 0)]
    public void The_stored_trailer_is_shown_clamped_into_the_list_with_its_weight_and_centre_of_mass(int stored, int shown)
    {
        using var f = new RigFixture(prefs: h => h.Preferences.SetInt(TrailerCustomization.m_sKeyTrailer, stored));
        var models = f.Rig.TrailerModels;

        Assert.Equal(shown, models.activeTrailerIndex);
        // The switch sits on each model's parent object, and exactly the shown one may be active.
        for (int i = 0; i < models.trailers.Length; i++)
            Assert.Equal(i == shown, models.trailers[i].parent!.GameObject.ActiveSelf);
        var design = TruckContent.Shipped.Trailers[shown];
        // The body, centre of mass and wheels must belong to the same model that is visible, or
        // the rig would drive with another trailer's physics.
        Assert.Equal(design.Tuning.Mass, f.Rig.Trailer.Body.Mass);
        Assert.Same(models.trailers[shown].COM, f.Rig.Trailer.CenterOfMassTransform);
        Assert.Equal(models.trailers[shown].wheelModels.Length, f.Rig.Trailer.Wheels.Count);
        Assert.True(f.Rig.Trailer.IsAttached);
        Assert.True(f.Rig.Trailer.Hitch!.Separation < 0.05f);
        Assert.True(f.Rig.Trailer.Wheels.All(w => w.IsGrounded));
    }

    /// <summary>
    /// The stored index wraps while the one in memory does not: from 4, 0 is stored and 5 is kept.
    /// A stored -1 is first clamped to 0, so both become 1.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 5)]
    [InlineData(1, 2, 2)]
    [InlineData(-1, 1, 1)]
    public void Next_trailer_stores_the_following_index_wrapping_but_counts_on_in_memory(int stored, int next, int inMemory)
    {
        using var f = new RigFixture(prefs: h => h.Preferences.SetInt(TrailerCustomization.m_sKeyTrailer, stored));

        f.Rig.TrailerModels.IncrementTrailerIndex();

        Assert.Equal(next, f.Game.Host.Preferences.GetInt(TrailerCustomization.m_sKeyTrailer));
        Assert.Equal(inMemory, f.Rig.TrailerModels.activeTrailerIndex);
    }

    [Fact]
    public void With_several_models_switched_on_only_the_stored_one_stays()
    {
        using var f = new RigFixture(prefs: h => h.Preferences.SetInt(TrailerCustomization.m_sKeyTrailer, 1), extra: s =>
        {
            // Done after the rig is built, to set up the conflicting state that the component must
            // reduce to one model.
            foreach (var t in s.Find("Trailer")!.GetComponent<TrailerCustomization>()!.trailers) t.parent!.GameObject.SetActive(true);
        });

        Assert.Equal(1, f.Rig.TrailerModels.activeTrailerIndex);
        Assert.Single(f.Rig.TrailerModels.trailers, t => t.parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_trailer_button_stores_the_next_trailer_and_rebuilds_the_mission_with_it()
    {
        using var f = new RigFixture(prefs: h => h.Preferences.SetInt(TrailerCustomization.m_sKeyTrailer, 2));

        Assert.True(f.Game.Ui.Click("Driving Controls/Top Buttons/Btn Trailer"));
        // The click does not have to take effect at once, so the scene is polled for up to 20
        // frames until the new trailer appears.
        f.Game.StepUntil(() => f.Game.Scene.FindFirst<TrailerCustomization>() is { activeTrailerIndex: 3 }, maxFrames: 20);

        Assert.Equal(3, f.Game.Host.Preferences.GetInt(TrailerCustomization.m_sKeyTrailer));
    }

    [Fact]
    public void The_truck_button_stores_the_next_truck_and_rebuilds_the_mission_with_it()
    {
        using var f = new RigFixture(prefs: h => h.Preferences.SetInt(TruckChassis.m_sKeyChassis, 3));
        // Kept to tell the rebuilt component from the old one; the wait below needs a different
        // instance as well as the index wrapped from 3 to 0.
        var before = f.Rig.Addon;
        Assert.Equal(3, before.indexChasis);

        Assert.True(f.Game.Ui.Click("Driving Controls/Top Buttons/Btn Truck"));
        f.Game.StepUntil(() => f.Game.Scene.FindFirst<TruckSimAddon>() is { indexChasis: 0 } a && a != before, maxFrames: 20);

        Assert.Equal(0, f.Game.Host.Preferences.GetInt(TruckChassis.m_sKeyChassis));
        // After the rebuild the static Instance must point to the new scene's component, not to
        // the one that was replaced.
        Assert.Same(TruckSimAddon.Instance, f.Game.Scene.FindFirst<TruckSimAddon>());
    }
}
