using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Ui;

/// <summary>Fades and locks a whole subtree of screen elements: alphas multiply down the tree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Buttons inside take presses only while every group above them is interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Elements inside take part in hit testing.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
