namespace Ragblade.Game;

/// <summary>
/// One active quest. <see cref="reward"/>: 0 still open, 2 a coin reward waits, 3 a crystal
/// reward waits, 1 the reward was taken.
/// </summary>
public sealed class Quest(int questNumber, int progress, int goal, int reward)
{
    public const int Open = 0;
    public const int Taken = 1;
    public const int CoinsWaiting = 2;
    public const int CrystalsWaiting = 3;

    public int questNumber = questNumber;
    public int progress = progress;
    public int goal = goal;
    public int reward = reward;

    public bool IsComplete => progress >= goal;
}
