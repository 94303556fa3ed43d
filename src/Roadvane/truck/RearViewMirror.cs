using Roadvane.Engine;

namespace Roadvane.Truck;

/// <summary>
/// The mirror's picture on the driving screen: shown while the truck's mirror view (the chosen chassis's
/// "Mirror" with its camera drawing into <see cref="PictureId"/>) is switched on, hidden otherwise. The
/// camera only draws while its picture can be seen (not behind a hidden driving screen, as in the garage).
/// </summary>
public sealed class RearViewMirror : Component
{
    /// <summary>The picture the mirror camera draws into and the screen's image shows.</summary>
    public const string PictureId = "rear_view_mirror";

    public TruckCabView? cab;
    /// <summary>The frame with the picture on the driving screen.</summary>
    public GameObject? picture;

    /// <summary>Whether the picture shows this frame.</summary>
    public bool IsShown => picture != null && picture.ActiveSelf;

    protected override void LateUpdate()
    {
        if (picture == null) return;
        var mirror = cab?.goMirror;
        bool on = mirror is { ActiveInHierarchy: true };
        if (picture.ActiveSelf != on) picture.SetActive(on);
        if (mirror?.GetComponentInChildren<Camera>() is { } camera) camera.Enabled = on && picture.ActiveInHierarchy;
    }
}
