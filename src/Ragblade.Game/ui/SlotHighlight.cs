using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>Lights the result screen's slot under the arrow, so the multiplier on offer is plain to see.</summary>
public sealed class SlotHighlight : Component
{
    public ResultScreen result = null!;
    public Color active = Color.White;
    public Color inactive = Color.Grey;

    protected override void LateUpdate()
    {
        for (var i = 0; i < result._bonuses.Length; i++)
        {
            if (result._bonuses[i].GetComponent<Image>() is { } slot)
            {
                slot.Color = i == result.CurrentActiveBonus ? active : inactive;
            }
        }
    }
}
