using Ragblade.Engine.Scenes;
using Ragblade.Engine.Storage;

namespace Ragblade.Game;

/// <summary>Shows the "progress is not being saved" strip for as long as changes wait in memory.</summary>
[RunOrder(900)]
public sealed class SaveNotice : Component
{
    public ISaveHealth health = null!;
    public SceneObject strip = null!;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var shown = !health.IsSaving;
        if (strip.ActiveSelf != shown)
        {
            strip.SetActive(shown);
        }
    }
}
