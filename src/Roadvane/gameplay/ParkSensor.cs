using System.Collections;
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using UtilityScripts;

/// <summary>
/// The parking box at a route's destination. Every physics step it judges whether the player's rig
/// stands completely inside the box (both corners of the rig's world-aligned box inside the box's),
/// raises <see cref="GameSceneEvent.ParkStarted"/> or <see cref="GameSceneEvent.ParkStopped"/>, and after
/// <see cref="duration"/> uninterrupted seconds inside raises <see cref="GameSceneEvent.ParkCompleted"/>.
/// It colours the box, bobs the marker arrow above it and draws a top-down guide picture while the rig is near.
/// </summary>
/// <remarks>
/// The judged box is the union of the box volumes of every tagged object that has entered, so the trailer
/// has to be inside as well as the tractor.
/// A rig that vanishes from the box without a touching step in between (put back at the start, or
/// moved by a reload) would leave the countdown running; a step without any judgement of a parked rig
/// therefore stops parking, so a delivery never completes with the truck gone.
/// </remarks>
public sealed class ParkSensor : Component
{
    public string wantedTag = "Player";
    /// <summary>The parking box; the box volume on the sensor's object when not set.</summary>
    public BoxCollider? bColliderSensor;
    public bool bContains;
    public float duration = 3f;
    /// <summary>Game time at which parking completes; none while not parked.</summary>
    public float? timestamp;
    public readonly ParkTimerUpd parkTimer = new();
    public Transform? tfArrow;
    public Vector3 tfArrowPos;
    public float arrowAnimSpeed = 2f;
    /// <summary>The rig's box volumes: those of every tagged object with any that has entered (tractor and trailer).</summary>
    public List<BoxCollider>? boxColliders;
    /// <summary>The guide picture's object.</summary>
    public GameObject? canvas;
    public UiRect? parkRect;
    public UiRect? vehicleRect;
    public float scale = 50f;
    public bool bDrawCanvas;
    public Vector2 sizeVector;
    public UiImage? img;
    public float pixelCorrection;
    public ColorChanger? colorChanger;
    public Vector3 disp;

    private int _taggedInside;
    private readonly List<GameObject> _boxOwners = new();
    private bool _judgedSinceStep;

    private static EventManager<GameSceneEvent>? Bus => GamePlayController.Instance?.gameEvents;

    protected override void Awake() => bColliderSensor ??= GetComponent<BoxCollider>();

    protected override void Start() => StartRoutine(SetUp());

    private IEnumerator SetUp()
    {
        if (tfArrow != null) tfArrowPos = tfArrow.Position;
        var rotation = Transform.Rotation;
        Transform.Rotation = Quaternion.Identity;
        yield return null;
        if (bColliderSensor != null)
        {
            var s = bColliderSensor.Bounds.Size;
            sizeVector = new Vector2(s.X, s.Z);
            if (img != null) img.RectTransform.SizeDelta = sizeVector * (scale + pixelCorrection);
        }
        Transform.Rotation = rotation;
    }

    private bool IsTagged(Collider other) =>
        other.GameObject.CompareTag(wantedTag) || (other.AttachedRigidbody?.GameObject.CompareTag(wantedTag) ?? false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsTagged(other)) return;
        _taggedInside++;
        bDrawCanvas = true;
        // Each tagged object brings its box volumes once: the tractor and its trailer together are the rig
        // that must stand in the box. An object without a box volume cannot be judged and adds nothing.
        var go = other.GameObject;
        if (_boxOwners.Contains(go)) return;
        var boxes = go.GetComponents<BoxCollider>();
        if (boxes.Count == 0) return;
        _boxOwners.Add(go);
        (boxColliders ??= new List<BoxCollider>()).AddRange(boxes);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (boxColliders == null || bColliderSensor == null || !IsTagged(other)) return;
        _judgedSinceStep = true;
        var b = VehicleBox();
        var z = bColliderSensor.Bounds;
        bContains = Contains(z, b.Min) && Contains(z, b.Max);
        if (bContains)
        {
            Bus?.Raise(GameSceneEvent.ParkStarted, false, null);
            timestamp ??= (float)Host.Time.Time + duration;
            colorChanger?.ToTarget();
        }
        else StopParking();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsTagged(other)) return;
        _taggedInside = Math.Max(0, _taggedInside - 1);
        bDrawCanvas = _taggedInside > 0;
    }

    private void StopParking()
    {
        bContains = false;
        timestamp = null;
        Bus?.Raise(GameSceneEvent.ParkStopped, false, null);
        colorChanger?.ToDefault();
    }

    /// <summary>World-aligned bounds around every box volume of the rig.</summary>
    public Bounds VehicleBox()
    {
        var list = boxColliders!;
        var box = list[0].Bounds;
        for (int i = 1; i < list.Count; i++)
        {
            var other = list[i].Bounds;
            box = Bounds.FromMinMax(Vector3.Min(box.Min, other.Min), Vector3.Max(box.Max, other.Max));
        }
        return box;
    }

    /// <summary>Points on the boundary count as inside.</summary>
    private static bool Contains(Bounds b, Vector3 p) =>
        p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y && p.Z >= b.Min.Z && p.Z <= b.Max.Z;

    protected override void FixedUpdate()
    {
        // Runs before the step's trigger notifications: a parked rig that got none in the last step has left.
        if (bContains && !_judgedSinceStep) StopParking();
        _judgedSinceStep = false;
        DrawGuide();
    }

    protected override void Update()
    {
        float now = (float)Host.Time.Time;
        if (bContains && timestamp is { } end)
        {
            parkTimer.time = end - now;
            Bus?.Raise(GameSceneEvent.ParkTimeValue, false, parkTimer);
            if (now > end)
            {
                Bus?.Raise(GameSceneEvent.ParkCompleted, true, null);
                canvas?.SetActive(false);
            }
        }
        if (tfArrow != null)
            tfArrow.Position = tfArrowPos + new Vector3(0, MathF.Sin(now * arrowAnimSpeed % (2 * MathF.PI)), 0);
    }

    /// <summary>The top-down picture of the box and the rig, turned into the box's own axes.</summary>
    private void DrawGuide()
    {
        if (canvas == null) return;
        if (!bDrawCanvas || boxColliders == null || bColliderSensor == null)
        {
            if (canvas.ActiveSelf) canvas.SetActive(false);
            return;
        }
        if (!canvas.ActiveSelf) canvas.SetActive(true);
        var b = VehicleBox();
        if (vehicleRect != null) vehicleRect.SizeDelta = VehicleCameraConfig.Footprint * scale;
        if (parkRect != null) parkRect.SizeDelta = sizeVector * (scale + pixelCorrection);
        var inverse = Quaternion.Inverse(Transform.Rotation);
        disp = Vector3.Transform(b.Center - bColliderSensor.Bounds.Center, inverse);
        if (vehicleRect == null || VehicleSceneManager.Instance?.ActivePlayerVehicle is not { } vehicle) return;
        vehicleRect.AnchoredPosition = new Vector2(-disp.X, -disp.Z) * scale;
        var q = inverse * vehicle.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        float yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        if (yaw < 0) yaw += 360f;
        float z = (360f - yaw + 180f) * MathUtil.Deg2Rad;
        vehicleRect.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z);
    }
}
