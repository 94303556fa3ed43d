using Roadvane.Engine;
using Roadvane.Engine.Vehicles;

namespace Roadvane.Truck;

/// <summary>One trailer model: the cargo kind it carries, its colours and its handling.</summary>
public sealed record TrailerDesign(string Id, string Cargo, Color Paint, Color Trim, TrailerTuning Tuning);
