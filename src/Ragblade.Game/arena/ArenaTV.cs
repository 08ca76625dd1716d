/*
 * Works once, in Start: the first equipped skin number becomes an index into tvScreens, and that
 * material goes into slot 1 of each TV. ShownSkin goes the other way, looking up the first TV's
 * slot 1 material in tvScreens.
 */
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Puts the equipped skin's picture on the arena's screens: material 1 of every TV renderer.</summary>
public sealed class ArenaTV : Component
{
    public const int ScreenSlot = 1;

    public SaveManager? saveManager;
    public Renderer[] tvs = [];
    public Material[] tvScreens = [];

    protected override void Start()
    {
        saveManager ??= Runtime.FindWithTag(SaveManager.SaveManagerTag)?.GetComponent<SaveManager>();
        if (tvScreens.Length == 0)
        {
            return;
        }

        // Without a save manager or an equipped list the index is 0.
        var skin = saveManager?.GetEquipedSkins() is { } equipped ? equipped[0] : 0;
        if (skin < 0 || skin >= tvScreens.Length)
        {
            Log.Error($"The equipped skin {skin} has no arena screen; the screens show skin 0.");
            skin = 0;
        }

        foreach (var tv in tvs)
        {
            var materials = tv.SharedMaterials;
            if (materials.Length <= ScreenSlot)
            {
                // A TV with one material keeps it in slot 0; one with none gets the screen in both
                // slots. Resize builds a new array, so the result must be assigned back below.
                Array.Resize(ref materials, ScreenSlot + 1);
                materials[0] ??= tvScreens[skin];
            }

            materials[ScreenSlot] = tvScreens[skin];
            tv.SharedMaterials = materials;
        }
    }

    /// <summary>The skin number the screens show, read back from the first TV; -1 without one.</summary>
    public int ShownSkin => tvs.Length > 0 && tvs[0].SharedMaterials is { Length: > ScreenSlot } shown
        ? Array.IndexOf(tvScreens, shown[ScreenSlot])
        : -1;
}
