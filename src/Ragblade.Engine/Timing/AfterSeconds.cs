namespace Ragblade.Engine.Timing;

/// <summary>
/// The usual <see cref="WaitThen"/>: a fixed wait in game seconds, then one call. The call and
/// the wait are made with it, so a run started again and again makes no garbage.
/// </summary>
public sealed class AfterSeconds(float seconds, Action then) : WaitThen
{
    private readonly WaitForSeconds _wait = new(seconds);

    protected override object Wait => _wait;

    /// <summary>Ready to run again from its start.</summary>
    public AfterSeconds Begin()
    {
        Reset();
        return this;
    }

    protected override void After() => then();
}
