namespace Roadvane.Engine;

/// <summary>
/// A picture-by-picture animation on one image: each picture stays <see cref="frameRate"/> engine frames,
/// forwards or <see cref="backwards"/>. Past the last picture it starts over when <see cref="isLooping"/>,
/// otherwise it stops and hides its own object.
/// </summary>
public sealed class SpriteSheetAnimator : Component
{
    /// <summary>The pictures, by picture id, in playing order.</summary>
    public List<string?> sprites = new();
    public bool isAnimating, isLooping, backwards;
    /// <summary>The image that shows the current picture.</summary>
    public UiImage? spriteRenderer;
    /// <summary>Engine frames per picture.</summary>
    public int frameRate = 2;
    public int frameCounter;
    public int currentIndex;

    /// <summary>Takes <paramref name="pictures"/> and shows picture <paramref name="index"/>.</summary>
    public void Initialize(IEnumerable<string?> pictures, int index)
    {
        sprites = pictures.ToList();
        currentIndex = index;
        ShowCurrent();
    }

    /// <summary>Plays from the first picture (the last when backwards).</summary>
    public void Run()
    {
        Reset();
        isAnimating = true;
    }

    /// <summary>Stops, goes back to the first picture and hides the animator's object.</summary>
    public void Stop()
    {
        Reset();
        isAnimating = false;
        GameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        if (!isAnimating || sprites.Count == 0) return;
        if (++frameCounter < frameRate) return;
        frameCounter = 0;
        currentIndex += backwards ? -1 : 1;
        if (currentIndex >= 0 && currentIndex < sprites.Count)
        {
            ShowCurrent();
            return;
        }
        Reset();
        if (!isLooping) Stop();
    }

    private void Reset()
    {
        frameCounter = 0;
        currentIndex = backwards ? sprites.Count - 1 : 0;
        ShowCurrent();
    }

    private void ShowCurrent()
    {
        if (spriteRenderer != null && currentIndex >= 0 && currentIndex < sprites.Count) spriteRenderer.Sprite = sprites[currentIndex];
    }
}
