using System.ComponentModel.DataAnnotations;

namespace Roadvane.Backend.Settings;

/// <summary>A secret setting: empty (the feature it guards is off) or at least <paramref name="length"/> characters.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class EmptyOrAtLeastAttribute(int length, string emptyMeans)
    : ValidationAttribute($"must be at least {length} characters long, or empty {emptyMeans}.")
{
    public override bool IsValid(object? value) => value is not string text || text.Length == 0 || text.Length >= length;
}
