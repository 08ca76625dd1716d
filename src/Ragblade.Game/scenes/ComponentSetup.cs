namespace Ragblade.Game.Scenes;

/// <summary>Sets a component up where it is added, so a builder reads as one statement per part.</summary>
internal static class ComponentSetup
{
    public static T With<T>(this T component, Action<T> setup)
    {
        setup(component);
        return component;
    }
}
