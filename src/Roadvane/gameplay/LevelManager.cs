using Microsoft.Extensions.Logging;
using Roadvane.Content;
using Roadvane.Engine;
using Roadvane.Services;
using UtilityScript;

/// <summary>
/// The levels and routes of the mission scene, and the save slot of unlocked levels. The level and the
/// route with id k stand at position k of <see cref="levels"/> and <see cref="routes"/>. The levels come
/// from the run's content; the routes are handed over by the scene builder with <see cref="AddRoute"/>.
/// </summary>
public sealed class LevelManager : Component
{
    private static readonly ILogger s_log = Log.For(typeof(LevelManager));

    /// <summary>Set by the scene builder: the levels come from its content.</summary>
    public GameServices? services;

    public const string m_sKeyRoute = Storage.Keys.Route;
    public const string m_sKeySaveSlot = Storage.Keys.SaveSlot;
    public const string RouteIdError = "Given route id greater than length of list.";

    public List<Level> levels = new();
    public List<Route> routes = new();

    /// <summary>A level's start point, where the truck is placed, and its destination with the parking zone.</summary>
    public sealed class Route
    {
        public GameObject? start;
        public GameObject? end;
        public int id;
    }

    /// <summary>The unlocked level ids in unlock order, without duplicates; level 0 is always unlocked.</summary>
    public sealed class SaveSlot
    {
        public List<int> levelIds = [0];

        public void AddLevel(int levelId)
        {
            if (!levelIds.Contains(levelId)) levelIds.Add(levelId);
        }

        public bool IsNewLevel(int levelId) => !levelIds.Contains(levelId);

        /// <summary>The level a completed route unlocks: the next one, wrapping from the last route to level 0.</summary>
        public static int NextLevelId(int completedRouteId, int routeCount) =>
            routeCount <= 0 ? 0 : (completedRouteId + 1) % routeCount;

        /// <summary>Unlocks the level after <paramref name="completedRouteId"/>; true when it was not unlocked before.</summary>
        public bool UnlockNext(int completedRouteId, int routeCount)
        {
            int next = NextLevelId(completedRouteId, routeCount);
            if (!IsNewLevel(next)) return false;
            AddLevel(next);
            return true;
        }
    }

    /// <summary>
    /// Takes <see cref="levels"/> from the services' content when the scene did not set them (a bare
    /// scene without services reads the shipped file); a broken file is logged and leaves the list empty.
    /// </summary>
    protected override void Awake()
    {
        if (levels.Count > 0) return;
        levels = [.. (services?.Content ?? GameContent.Shipped()).Levels];
    }

    /// <summary>Levels and routes must pair up by position; a mismatch is content out of step.</summary>
    protected override void Start()
    {
        if (routes.Count != levels.Count)
            s_log.LogWarning("LevelManager : {Routes} routes for {Levels} levels; every level needs the route at its position", routes.Count, levels.Count);
    }

    /// <summary>Appends the route of the next level id; called by the scene builder in level order.</summary>
    public Route AddRoute(GameObject start, GameObject end)
    {
        var route = new Route { start = start, end = end, id = routes.Count };
        routes.Add(route);
        return route;
    }

    /// <summary>
    /// Makes the route <paramref name="id"/> the only one whose start and destination are active, and returns it.
    /// An id outside the list is refused with an error line and changes nothing.
    /// </summary>
    public Route? SetCurrent(int id)
    {
        if (id < 0 || id >= routes.Count)
        {
            s_log.LogError(RouteIdError);
            return null;
        }
        for (int i = 0; i < routes.Count; i++)
        {
            routes[i].start?.SetActive(i == id);
            routes[i].end?.SetActive(i == id);
        }
        return routes[id];
    }

    /// <summary>Content-editing aid: destroys the route's objects now and removes it from the list.</summary>
    public void DeleteAt(int id)
    {
        var route = routes[id];
        route.start?.DestroyImmediate();
        route.end?.DestroyImmediate();
        routes.RemoveAt(id);
    }

    /// <summary>The route chosen on the map ("#route"), 0 when none was chosen.</summary>
    public static int ReadChosenRoute(StoredSettings settings) => settings.Route.Value;

    /// <summary>The route chosen on the map ("#route") in the running host's store.</summary>
    public static int ReadChosenRoute() =>
        ReadChosenRoute(StoredSettings.Of((GameHost.Current ?? throw new InvalidOperationException("no game host")).Preferences));

    /// <summary>The stored save slot, or a new one (level 0 unlocked) when absent or unreadable.</summary>
    public static SaveSlot ReadSaveSlot()
    {
        var slot = new SaveSlot();
        if (!Storage.Read(m_sKeySaveSlot, ref slot, encrypt: true) || slot == null || slot.levelIds == null)
            return new SaveSlot();
        if (!slot.levelIds.Contains(0)) slot.levelIds.Insert(0, 0);
        return slot;
    }

    public static void WriteSaveSlot(SaveSlot slot) => Storage.Write(m_sKeySaveSlot, slot, encrypt: true);
}
