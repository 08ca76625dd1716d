using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The options panel's controls: the switches are shown and hidden together under the gear.</summary>
public sealed record OptionsControls(Button Gear, Button Sound, Button Vibration)
{
    /// <summary>Hands the switches to the scene's options, which show them and paint their icons.</summary>
    public void WireTo(Options options)
    {
        options.buttons = [Sound.SceneObject, Vibration.SceneObject];
        options.musicButton = new ImageTint(Icon(Sound));
        options.vibrationButton = new ImageTint(Icon(Vibration));
    }

    private static Image Icon(Button button) => button.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
}
