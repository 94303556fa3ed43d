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
    private const string SystemFonts = "/usr/share/fonts/truetype/dejavu";
    private readonly Dictionary<(bool Bold, int Size), Font> _fonts = new();
    private readonly string? _regular, _bold;
    private readonly int[] _codepoints;

    public FontLibrary()
    {
        var langDir = ContentRoot.File("lang");
        var files = Directory.Exists(langDir) ? Directory.GetFiles(langDir, "*.json") : Array.Empty<string>();
        _codepoints = TextCodepoints.Collect(files);
        _regular = Locate("DejaVuSans.ttf");
        _bold = Locate("DejaVuSans-Bold.ttf") ?? _regular;
    }

    public int CodepointCount => _codepoints.Length;

    /// <summary>The face at a pixel size; sizes are loaded on first use and kept.</summary>
    public Font Get(float pixelSize, bool bold = false)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 200);
        if (_fonts.TryGetValue((bold, size), out var font)) return font;
        var path = bold ? _bold : _regular;
        if (path == null) font = Raylib.GetFontDefault();
        else
        {
            font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _fonts[(bold, size)] = font;
        return font;
    }

    private static string? Locate(string name)
    {
        var shipped = ContentRoot.File("fonts/" + name);
        if (File.Exists(shipped)) return shipped;
        var system = Path.Combine(SystemFonts, name);
        if (File.Exists(system))
        {
            Log.Warning($"Font {name} is not in the content folder; using {system}");
            return system;
        }
        Log.Error($"Font {name} not found; text falls back to Raylib's ASCII font");
        return null;
    }

    public void Dispose()
    {
        var defaultTexture = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != defaultTexture) Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
