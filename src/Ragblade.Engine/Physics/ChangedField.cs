namespace Ragblade.Engine.Physics;

/// <summary>The setters of physics settings: store a value only when it differs, and say so, so the caller rebuilds only then.</summary>
internal static class ChangedField
{
    public static bool Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        return true;
    }
}
