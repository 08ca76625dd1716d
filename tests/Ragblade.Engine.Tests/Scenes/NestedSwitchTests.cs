using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Scenes;

/// <summary>Switching objects on and off walks pooled lists; a callback that switches others must not disturb the walk it runs in.</summary>
public class NestedSwitchTests
{
    [Fact]
    public void A_callback_that_switches_other_trees_leaves_every_object_notified_once()
    {
        var runtime = new Runtime();
        var journal = new List<string>();
        var panel = runtime.CreateObject("panel");
        var other = runtime.CreateObject("other");
        var deep = runtime.CreateObject("deep", other.Transform);
        var third = runtime.CreateObject("third");
        foreach (var obj in new[] { panel, other, deep, third })
        {
            obj.AddComponent(new Switch(journal));
        }

        var child = runtime.CreateObject("child", panel.Transform);
        child.AddComponent(new Switch(journal));

        // Turning the panel off turns another tree off and a third object off, from inside the walk.
        panel.GetComponent<Switch>()!.OnOff = () =>
        {
            other.SetActive(false);
            third.SetActive(false);
        };
        journal.Clear();
        panel.SetActive(false);

        Assert.Equal(["panel off", "other off", "deep off", "third off", "child off"], journal);
        Assert.All(new[] { panel, child, other, deep, third }, o => Assert.False(o.ActiveInHierarchy));

        journal.Clear();
        other.SetActive(true);
        panel.SetActive(true);
        Assert.Equal(["other on", "deep on", "panel on", "child on"], journal);
    }

    private sealed class Switch(List<string> journal) : Component
    {
        public Action? OnOff { get; set; }

        protected internal override void OnEnable() => journal.Add($"{Name} on");

        protected internal override void OnDisable()
        {
            journal.Add($"{Name} off");
            OnOff?.Invoke();
        }
    }
}
