/// <summary>One sector of the prize wheel: its centre angle, counter-clockwise from the top, and its prize.</summary>
public sealed record PrizeMember(float degree, int amount);
