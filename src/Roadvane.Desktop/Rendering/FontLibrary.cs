using Microsoft.Extensions.Logging;
using Raylib_cs;
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Desktop.Rendering;

/// <summary>
/// The game's TrueType faces, loaded at each pixel size they are drawn at (text scaled from
/// another size looks blurry) with every character the language files use.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private static readonly ILogger s_log = Log.For(typeof(FontLibrary));

    public const string RegularFace = "DejaVuSans";
    public const string BoldFace = "DejaVuSans-Bold";
    private const string SystemFonts = "/usr/share/fonts/truetype/dejavu";

    private readonly Dictionary<(string Face, int Size), Font> _fonts = new();
    private readonly Dictionary<string, string?> _paths = new();
    private readonly int[] _codepoints;

    /// <param name="languages">The language files the game loaded; their characters are loaded with each face.</param>
    public FontLibrary(Languages languages) => _codepoints = TextCodepoints.Collect(languages);

    public int CodepointCount => _codepoints.Length;

    /// <summary>
    /// A face at a pixel size; <paramref name="face"/> is a font id under content/fonts (null: the
    /// game's own face, bold or regular). Sizes are loaded on first use and kept.
    /// </summary>
    public Font Get(float pixelSize, bool bold = false, string? face = null)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 200);
        face ??= bold ? BoldFace : RegularFace;
        if (_fonts.TryGetValue((face, size), out var font)) return font;
        var path = Locate(face) ?? (face != RegularFace ? Locate(RegularFace) : null);
        if (path == null) font = Raylib.GetFontDefault();
        else
        {
            font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _fonts[(face, size)] = font;
        return font;
    }

    private string? Locate(string face)
    {
        if (_paths.TryGetValue(face, out var known)) return known;
        string? path = null;
        if (face.IndexOfAny(['/', '\\']) >= 0 || face.Contains("..")) s_log.LogWarning("Font id '{Face}' is not a plain name", face);
        else
        {
            var shipped = ContentRoot.File("fonts/" + face + ".ttf");
            var system = Path.Combine(SystemFonts, face + ".ttf");
            if (File.Exists(shipped)) path = shipped;
            else if (File.Exists(system))
            {
                s_log.LogWarning("Font {Face} is not in the content folder; using {System}", face, system);
                path = system;
            }
            else s_log.LogError("Font {Face} not found under content/fonts", face);
        }
        _paths[face] = path;
        return path;
    }

    public void Dispose()
    {
        var defaultTexture = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != defaultTexture) Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
