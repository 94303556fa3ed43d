using Roadvane.Engine;

namespace Roadvane.Services;

/// <summary>An integer entry clamped into <see cref="Min"/>..<see cref="Max"/> on reading.</summary>
public sealed class IntSetting : StoredSetting<int>
{
    public IntSetting(Preferences prefs, string key, int defaultValue, int min = int.MinValue, int max = int.MaxValue)
        : base(prefs, key, defaultValue)
    {
        if (min > max || defaultValue < min || defaultValue > max)
            throw new ArgumentException($"the default {defaultValue} of '{key}' lies outside {min} .. {max}");
        Min = min;
        Max = max;
    }

    public int Min { get; }
    public int Max { get; }

    /// <summary>The stored value, or <paramref name="whenAbsent"/> for keys whose default depends on the device.</summary>
    public int ValueOr(int whenAbsent) => IsStored ? Value : whenAbsent;

    /// <summary>The value as an index into a list of <paramref name="count"/> entries: clamped into it, 0 when the list is empty.</summary>
    public int Index(int count) => ClampIndex(Value, count);

    public static int ClampIndex(int value, int count) => count <= 0 ? 0 : Math.Clamp(value, 0, count - 1);

    protected override int ReadStored() => Math.Clamp(Prefs.GetInt(Key, Default), Min, Max);

    protected override void Write(int value) => Prefs.SetInt(Key, value);
}
