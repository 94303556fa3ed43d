using Microsoft.Extensions.Logging;
using Roadvane.Engine;
using Roadvane.Gameplay;
using Roadvane.Truck;
using Roadvane.World;
using UtilityScripts;

namespace Roadvane.Content;

/// <summary>
/// The authored content of one run: the levels, the city, the trucks and trailers and the language
/// files, each read from the content folder the first time a scene asks for it and kept for the rest
/// of the run. A broken file is reported once, naming the file and the field; the levels then read as
/// none and the city as missing, so a scene can carry on without them. Tests and tools may hand in any
/// kind instead (<c>new GameContent(folder) { City = null }</c>).
/// </summary>
public sealed class GameContent
{
    private static readonly ILogger s_log = Log.For(typeof(GameContent));

    public const string LevelsFile = LevelCatalog.DefaultRelativePath;
    public const string ChassisFile = "trucks/chassis.json";
    public const string TrailersFile = "trucks/trailers.json";
    public const string AccessoriesFile = "trucks/accessories.json";
    public const string CityFile = "city/shipmentstate.json";
    public const string LanguagesFolder = "lang";

    private IReadOnlyList<Level>? _levels;
    private CityData? _city;
    private bool _cityRead;
    private TruckContent? _trucks;
    private ContentException? _trucksProblem;
    private Languages? _languages;
    private MenuMap? _menuMap;
    private bool _menuMapRead;

    /// <param name="folder">The content folder (the one holding levels/, city/, trucks/ and lang/).</param>
    public GameContent(string folder) => Folder = folder ?? throw new ArgumentNullException(nameof(folder));

    /// <summary>The content shipped beside the program (<see cref="ContentRoot"/>).</summary>
    public static GameContent Shipped() => new(ContentRoot.Path);

    public string Folder { get; }

    /// <summary>
    /// Raised once for each file found broken, with the reason naming the file and the field, so the
    /// game can tell the player which file it is; the log has the same line.
    /// </summary>
    public event Action<string>? Broken;

    /// <summary>Every delivery in level order (a level's id is its position); none when the file is broken.</summary>
    public IReadOnlyList<Level> Levels
    {
        get => _levels ??= ReadLevels();
        init => _levels = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The mission's city; null when its file is missing or broken.</summary>
    public CityData? City
    {
        get
        {
            if (!_cityRead)
            {
                _city = ReadCity();
                _cityRead = true;
            }
            return _city;
        }
        init
        {
            _city = value;
            _cityRead = true;
        }
    }

    /// <summary>The chassis, trailers and the garage's sale tables; nothing can be driven without them, so a broken file throws (every time it is asked for).</summary>
    /// <exception cref="ContentException">a truck file is missing or a field is wrong.</exception>
    public TruckContent Trucks
    {
        get
        {
            if (_trucks != null) return _trucks;
            if (_trucksProblem != null) throw _trucksProblem;
            try { return _trucks = TruckContent.Load(File(ChassisFile), File(TrailersFile), File(AccessoriesFile)); }
            catch (ContentException e)
            {
                _trucksProblem = e;
                Events.InvokeEach(Broken, e.Message, nameof(Broken));
                throw;
            }
        }
        init => _trucks = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The menu's map of Europe; null when its file is missing or broken (the map page then shows the markers without land).</summary>
    public MenuMap? MenuMap
    {
        get
        {
            if (!_menuMapRead)
            {
                _menuMap = ReadMenuMap();
                _menuMapRead = true;
            }
            return _menuMap;
        }
        init
        {
            _menuMap = value;
            _menuMapRead = true;
        }
    }

    /// <summary>The language files in the order of the language list; a broken one is reported and left out.</summary>
    public Languages Languages
    {
        get => _languages ??= Languages.Load(File(LanguagesFolder));
        init => _languages = value ?? throw new ArgumentNullException(nameof(value));
    }

    private string File(string relative) => Path.Combine(Folder, relative.Replace('/', Path.DirectorySeparatorChar));

    private IReadOnlyList<Level> ReadLevels()
    {
        try { return LevelCatalog.Load(File(LevelsFile), "content/" + LevelsFile); }
        catch (ContentException e)
        {
            s_log.LogError("Levels could not be loaded: {Message}", e.Message);
            Events.InvokeEach(Broken, e.Message, nameof(Broken));
            return [];
        }
    }

    private MenuMap? ReadMenuMap()
    {
        try { return MenuMap.Load(File(MenuMap.File), "content/" + MenuMap.File); }
        catch (Exception e) when (e is ContentException or IOException)
        {
            s_log.LogError("The menu's map could not be loaded: {Message}", e.Message);
            Events.InvokeEach(Broken, e.Message, nameof(Broken));
            return null;
        }
    }

    private CityData? ReadCity()
    {
        try { return CityLoader.Parse(ContentNode.ReadFile(File(CityFile), CityLoader.CityFile), CityLoader.CityFile); }
        catch (Exception e) when (e is ContentException or IOException)
        {
            s_log.LogError("The city could not be loaded: {Message}", e.Message);
            Events.InvokeEach(Broken, e.Message, nameof(Broken));
            return null;
        }
    }
}
