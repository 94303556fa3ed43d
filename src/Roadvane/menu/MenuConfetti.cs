using System.Numerics;
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Menu;

/// <summary>
/// The celebration after a reward: a burst of paper pieces in the menu's colours falling across the page,
/// turning as they fall and fading out at the bottom. Drawn with interface images and tweens on its own
/// layer above the page's widgets; it never catches the pointer.
/// </summary>
public sealed class MenuConfetti : Component
{
    public const int PieceCount = 70;
    public const float FallSeconds = 2.2f;

    private static readonly Color[] s_colours =
    [
        MenuTheme.Accent, MenuTheme.Success, Color.FromHex("#E85D75"), Color.FromHex("#4EA8F2"), Color.FromHex("#F4E04D"), Color.White,
    ];

    private readonly Random _random = new();
    private UiRect _layer = null!;

    /// <summary>Pieces in the air now.</summary>
    public int PiecesFalling => _layer.GameObject.Children.Count;

    /// <summary>Makes the layer "Prnt Confetti" over <paramref name="root"/> (call after the page's own widgets, so it lies on top).</summary>
    public static MenuConfetti Attach(UiParent root)
    {
        var layer = Ui.Rect(root, "Prnt Confetti", UiLayout.Fill);
        var confetti = layer.GameObject.AddComponent<MenuConfetti>();
        confetti._layer = layer;
        return confetti;
    }

    /// <summary>Throws one burst with its sound; pieces of an earlier burst still falling keep falling.</summary>
    public void Play()
    {
        BaseAudioPlayer.Instance?.PlaySFX((int)SFXType.Confetti);
        var size = _layer.Rect.Size;
        for (int i = 0; i < PieceCount; i++)
        {
            float w = 8 + 8 * (float)_random.NextDouble(), h = w * (1.4f + 0.6f * (float)_random.NextDouble());
            var piece = Ui.Image(_layer, "Img Piece", UiLayout.At(UiAnchor.TopLeft, 0, 0, w, h), color: s_colours[i % s_colours.Length]);
            piece.RaycastTarget = false;
            var rect = piece.RectTransform;
            var start = new Vector2(size.X * (float)_random.NextDouble(), 20 + 60 * (float)_random.NextDouble());
            var end = new Vector2(start.X + (float)(_random.NextDouble() - 0.5) * 260, -size.Y - 40);
            rect.AnchoredPosition = start;
            float delay = 0.5f * (float)_random.NextDouble(), fall = FallSeconds * (0.75f + 0.25f * (float)_random.NextDouble());
            Host.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, fall).SetEase(Ease.InQuad).SetDelay(delay)
                .SetTarget(piece.GameObject).OnComplete(piece.GameObject.Destroy);
            piece.Transform.DoRotateBy(new Vector3(0, 0, (_random.Next(2) * 2 - 1) * (360 + 360 * (float)_random.NextDouble())), fall)
                .SetEase(Ease.Linear).SetDelay(delay).SetTarget(piece.GameObject);
            piece.DoFade(0, fall * 0.35f).SetDelay(delay + fall * 0.65f).SetTarget(piece.GameObject);
        }
    }
}
