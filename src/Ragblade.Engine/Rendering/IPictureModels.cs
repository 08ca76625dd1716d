namespace Ragblade.Engine.Rendering;

/// <summary>
/// Models the window renders once into pictures: a screen image names one by its
/// <see cref="Ui.Image.PictureKey"/>, a material by what <see cref="KeyOf"/> reads from it.
/// </summary>
public interface IPictureModels
{
    /// <summary>
    /// Builds the model named <paramref name="key"/> into <paramref name="studio"/>, a runtime of
    /// its own that is drawn and never stepped; false when no model has that name.
    /// </summary>
    bool TryBuild(string key, Runtime studio);

    /// <summary>The key of the picture a material is drawn with, or null for its own look.</summary>
    string? KeyOf(Material material);
}
