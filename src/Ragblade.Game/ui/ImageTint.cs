using Ragblade.Engine.Rendering;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>Lets the options paint a switch control's icon.</summary>
public sealed class ImageTint(Image image) : ITintable
{
    public Color Color
    {
        get => image.Color;
        set => image.Color = value;
    }
}
