using System.Collections;
using System.Numerics;

namespace Roadvane.Engine;

/// <summary>
/// A row of buttons that shows which one was chosen by sliding: the chosen entry and every entry before
/// it end <see cref="m_ShiftInPixel"/> canvas units to the left of their home, the rest at home. Each
/// move first returns the entry home, then shifts it, both over <see cref="m_Duration"/>. One frame after
/// it starts (so the layout has placed the row) it takes each entry's place as its home, binds the
/// entries' buttons and presses the one at <see cref="m_SelectedIndex"/>.
/// </summary>
public sealed class SlideDown : Component
{
    /// <summary>An entry of the row: its rectangle and its home position.</summary>
    public sealed class Content
    {
        public required UiRect transform;
        public Vector2 defaultPosition;
    }

    public float m_Duration = 0.5f;
    public List<UiRect> m_RectTransforms = new();
    /// <summary>The entry chosen at start, and afterwards the one chosen last.</summary>
    public int m_SelectedIndex;
    public float m_ShiftInPixel = 50;
    public Dictionary<int, Content> m_Pairs = new();

    private readonly Dictionary<int, TweenSequence> _moving = new();

    protected internal override void Start() => StartRoutine(BuildAfterOneFrame());

    private IEnumerator BuildAfterOneFrame()
    {
        yield return null;
        m_Pairs.Clear();
        for (int i = 0; i < m_RectTransforms.Count; i++)
        {
            var rect = m_RectTransforms[i];
            m_Pairs[i] = new Content { transform = rect, defaultPosition = rect.AnchoredPosition };
            int index = i;
            rect.GameObject.GetComponent<UiButton>()?.OnClick.AddListener(() => OnPressed(index));
        }
        if (m_SelectedIndex >= 0 && m_SelectedIndex < m_RectTransforms.Count)
            m_RectTransforms[m_SelectedIndex].GameObject.GetComponent<UiButton>()?.Press();
    }

    /// <summary>Slides entry <paramref name="index"/> and those before it out, the others home.</summary>
    public void OnPressed(int index)
    {
        foreach (var (k, entry) in m_Pairs.OrderBy(p => p.Key))
        {
            if (_moving.TryGetValue(k, out var running)) running.Kill();
            var moves = Host.Tweens.Sequence().Append(entry.transform.DoAnchorPos(entry.defaultPosition, m_Duration));
            if (k <= index) moves.Append(entry.transform.DoAnchorPos(entry.defaultPosition - new Vector2(m_ShiftInPixel, 0), m_Duration));
            _moving[k] = moves;
        }
        m_SelectedIndex = index;
    }

    protected internal override void OnDestroy()
    {
        foreach (var moves in _moving.Values) moves.Kill();
        _moving.Clear();
    }
}
