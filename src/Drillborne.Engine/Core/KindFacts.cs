namespace Drillborne.Engine;

/// <summary>Facts about a component kind asked for by type, worked out once per kind.</summary>
internal static class KindFacts<T>
{
    /// <summary>No other type derives from the kind: a component is of it exactly when its type is it.</summary>
    public static readonly bool Sealed = typeof(T).IsSealed;
}
