namespace UtilityScript;

/// <summary>A mutable box around a reference.</summary>
public sealed class Ref<T> where T : class
{
    public Ref() { }
    public Ref(T? value) => Value = value;
    public T? Value { get; set; }
}
