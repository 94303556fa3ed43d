using Roadvane.Engine;

namespace Roadvane.Truck;

/// <summary>The look of one chassis variant: the builder makes the model from these figures.</summary>
public sealed record ChassisBody(
    CabStyle Style,
    Color Paint,
    Color Trim,
    int RearAxles,
    int ExhaustStacks,
    bool Sleeper,
    bool RoofFairing,
    float CabHeight);
