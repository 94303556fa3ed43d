using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Desktop.Rendering;

/// <summary>
/// Pictures by id (content/textures/ID.png), loaded on first use; a missing one is reported once. Also
/// the pictures cameras draw into (<see cref="Roadvane.Engine.Camera.TargetTexture"/>), under their ids.
/// </summary>
public sealed partial class TextureLibrary : IDisposable
{
    private static readonly ILogger s_log = Log.For(typeof(TextureLibrary));

    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly Dictionary<string, RenderTexture2D> _targets = new();

    /// <summary>The picture a camera draws into, made (or remade at a new size) on first use.</summary>
    public RenderTexture2D RenderTarget(string id, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_targets.TryGetValue(id, out var t) && t.Texture.Width == width && t.Texture.Height == height) return t;
        if (_targets.ContainsKey(id)) Raylib.UnloadRenderTexture(t);
        t = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        _targets[id] = t;
        return t;
    }

    /// <summary>Whether <paramref name="id"/> names a camera's picture (OpenGL keeps those upside down).</summary>
    public bool IsRenderTarget(string id) => _targets.ContainsKey(id);

    [GeneratedRegex(@"^[A-Za-z0-9_\-]+(/[A-Za-z0-9_\-]+)*$")]
    private static partial Regex PictureId();

    public Texture2D? Get(string id)
    {
        if (_targets.TryGetValue(id, out var target)) return target.Texture;
        if (_textures.TryGetValue(id, out var known)) return known;
        Texture2D? texture = null;
        var path = PictureId().IsMatch(id) ? ContentRoot.File("textures/" + id + ".png") : null;
        if (path == null) s_log.LogWarning("Picture id '{Id}' is not a plain name", id);
        else if (!File.Exists(path)) s_log.LogWarning("No picture '{Id}' under content/textures; drawing its colour only", id);
        else
        {
            var t = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(t))
            {
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                texture = t;
            }
            else s_log.LogWarning("Could not read picture {Path}", path);
        }
        _textures[id] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _textures.Clear();
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
    }
}
