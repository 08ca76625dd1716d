using Ragblade.Engine.Scenes;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>Shows the "progress is not being saved" strip for as long as changes wait in memory.</summary>
[RunOrder(900)]
public sealed class SaveNotice : Component
{
    public ISaveHealth health = null!;
    public SceneObject strip = null!;
    public TextLabel? detail;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var shown = !health.IsSaving;
        if (strip.ActiveSelf != shown)
        {
            strip.SetActive(shown);
        }

        // The kind of trouble can change while it lasts (a full disk, then a lock).
        if (shown && detail is not null && health.Advice.Length > 0 && detail.Text != health.Advice)
        {
            detail.Text = health.Advice;
        }
    }
}
