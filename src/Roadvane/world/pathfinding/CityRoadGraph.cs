/*
 * Registers the city's nodes by id first, then links each road from end to end, since a road whose
 * end id is not registered throws.
 */
namespace Roadvane.World.PathFinding;

/// <summary>Turns the city's roads into a <see cref="RoadGraph"/>: every bend of a curve becomes a node.</summary>
public static class CityRoadGraph
{
    public static RoadGraph Build(CityData city)
    {
        var builder = new RoadGraphBuilder();
        var nodes = new Dictionary<string, int>();
        foreach (var node in city.Nodes) nodes[node.Id] = builder.AddNode(node.Position, node.Id);
        foreach (var road in city.Roads)
        {
            var previous = nodes[road.From];
            // The end nodes take the place of the first and last path points: four points give two
            // bends and three links, two points one direct link.
            for (var i = 1; i < road.Path.Count - 1; i++)
            {
                var bend = builder.AddNode(road.Path[i]);
                builder.AddRoad(previous, bend, road.OneWay);
                previous = bend;
            }
            builder.AddRoad(previous, nodes[road.To], road.OneWay);
        }
        return builder.Build();
    }
}
