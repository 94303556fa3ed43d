using System.Collections;
using System.Numerics;
using Roadvane.Engine;
using Roadvane.Engine.Vehicles;
using Roadvane.Services;
using UtilityScripts;

/// <summary>
/// The first mission's walk through the driving screen: one control after the other is left clear in a
/// darkening overlay and pointed at by a bouncing arrow; pressing it explains it, and confirming the
/// explanation moves on. It runs once per installation ("#game_tut" is stored when it starts).
/// </summary>
public sealed class QuickTutorial : Component
{
    /// <summary>One step: the control to highlight and the text explaining it.</summary>
    public sealed class TutPiece
    {
        public UiRect? rect;
        public UiButton? btn;
        public Action? callback;
        public bool ready;
        public Tween? anim;
        public string locId = "";

        /// <summary>Makes sure the control has a button and adds the step's action after its own.</summary>
        public void Bind()
        {
            if (rect == null) return;
            btn = rect.GameObject.GetComponent<UiButton>() ?? PlaySFX.Click(rect.GameObject.AddComponent<UiButton>());
            if (callback != null) btn.OnClick.AddListener(callback);
        }

        public void Release()
        {
            if (btn != null && callback != null) btn.OnClick.RemoveListener(callback);
            if (anim is { IsActive: true })
            {
                anim.Kill();
                anim.Rewind();
            }
        }
    }

    /// <summary>Set by the scene builder.</summary>
    public GameServices services = null!;
    public List<TutPiece> tutPieces = new();
    public GameObject? maskObject;
    public GameObject? instantiatedMaskObject;
    public UiImage? arrowTemplate;
    public UiImage? instantiatedArrow;
    public Canvas? canvas;
    public int nextTutPiece = -1;
    public TutPiece? currentTutPiece;

    private UiCutout? _cutout;
    private bool _removed;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        var shown = services?.Settings.GameTut ?? StoredSettings.Of(Host.Preferences).GameTut;
        if (canvas == null || shown.IsStored)
        {
            _removed = true;
            Destroy();
            return;
        }
        shown.Value = true;
        if (arrowTemplate != null)
        {
            instantiatedArrow = arrowTemplate.GameObject.Instantiate(canvas.GameObject).GetComponent<UiImage>();
            instantiatedArrow?.GameObject.SetActive(false);
        }
        if (maskObject != null)
        {
            instantiatedMaskObject = maskObject.Instantiate(canvas.GameObject);
            instantiatedMaskObject.SetActive(true);
            instantiatedMaskObject.SetAsLastSibling();
            _cutout = instantiatedMaskObject.GetComponentInChildren<UiCutout>(includeInactive: true);
        }
        nextTutPiece = -1;
        IterateTutorial();
    }

    protected override void Start()
    {
        if (_removed) return;
        StartRoutine(ShiftIntoReverse());
    }

    private IEnumerator ShiftIntoReverse()
    {
        yield return null;
        yield return null;
        VehicleSceneManager.Instance?.ActivePlayerVehicle?.ShiftTo(-1);
    }

    /// <summary>Ends the current step and goes to the next, or closes the tutorial after the last.</summary>
    public void IterateTutorial()
    {
        currentTutPiece?.Release();
        int index = nextTutPiece + 1;
        if (index >= tutPieces.Count)
        {
            currentTutPiece = null;
            Shell.ShowInfo("game_tut_comp");
            instantiatedMaskObject?.DestroyImmediate();
            instantiatedArrow?.GameObject.DestroyImmediate();
            instantiatedMaskObject = null;
            instantiatedArrow = null;
            return;
        }
        nextTutPiece = index;
        currentTutPiece = tutPieces[index];
        currentTutPiece.ready = false;
    }

    private IGameShell Shell => services?.Shell ?? new AppGameShell(Host);

    /// <summary>The control of the step was pressed: explain it; confirming goes on.</summary>
    public void Dialog()
    {
        if (currentTutPiece == null) return;
        Shell.ShowMessage(InGameNotification.NT_INFO, Shell.Text(currentTutPiece.locId), IterateTutorial, IterateTutorial);
        instantiatedArrow?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_removed || currentTutPiece is not { ready: false } piece || piece.rect == null || canvas == null) return;
        var hole = Ui.Rect(piece.rect, "Tutorial Hole", UiLayout.Center(150, 150));
        hole.GameObject.SetAsFirstSibling();
        if (_cutout != null) _cutout.FitTarget = hole;

        var control = piece.rect.CanvasRect.Center;
        float side = canvas.Rect.Rect.Width * 0.5f - control.X >= 0 ? 1f : -1f;
        if (instantiatedArrow != null)
        {
            var arrow = instantiatedArrow.RectTransform;
            arrow.GameObject.SetActive(true);
            arrow.AnchorMin = Vector2.Zero;
            arrow.AnchorMax = Vector2.Zero;
            arrow.Pivot = new Vector2(0.5f, 0.5f);
            arrow.AnchoredPosition = control + new Vector2(side * arrow.SizeDelta.X * 1.75f, 0);
            arrow.Transform.LocalScale = new Vector3(-side * 1.25f, 1.25f, 1f);
            piece.anim = arrow.DoAnchorPosX(arrow.AnchoredPosition.X + 20f, 0.25f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
        }
        piece.callback = Dialog;
        piece.Bind();
        piece.ready = true;
    }
}
