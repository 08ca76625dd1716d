using Ragblade.Engine.Services;

namespace Ragblade.Game.LocalServices;

/// <summary>
/// A full-screen ad. An interstitial can be closed at once. A rewarded video counts down and
/// pays when the countdown runs out; closing it earlier pays nothing.
/// </summary>
public sealed class AdCard
{
    private readonly Action<AdCard> _onClosed;
    private readonly Action? _onRewardEarned;

    internal AdCard(AdKind kind, float seconds, Action<AdCard> onClosed, Action? onRewardEarned)
    {
        Kind = kind;
        Duration = seconds;
        SecondsLeft = seconds;
        _onClosed = onClosed;
        _onRewardEarned = onRewardEarned;
    }

    public AdKind Kind { get; }

    public float Duration { get; }

    public float SecondsLeft { get; private set; }

    /// <summary>True once the countdown ran out and the reward went out.</summary>
    public bool RewardEarned { get; private set; }

    public bool IsOpen { get; private set; } = true;

    /// <summary>The close control: the player's tap, or the autoplayer's.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        _onClosed(this);
    }

    internal void Resume(float secondsLeft, bool rewardEarned)
    {
        SecondsLeft = secondsLeft;
        RewardEarned = rewardEarned;
    }

    internal void Advance(float seconds)
    {
        if (!IsOpen || Kind != AdKind.Rewarded || RewardEarned)
        {
            return;
        }

        SecondsLeft = MathF.Max(0f, SecondsLeft - seconds);
        if (SecondsLeft <= 0f)
        {
            RewardEarned = true;
            _onRewardEarned?.Invoke();
        }
    }
}
