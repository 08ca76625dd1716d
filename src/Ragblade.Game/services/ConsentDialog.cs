namespace Ragblade.Game.LocalServices;

/// <summary>The ads consent question of the first run, waiting for the player's answer.</summary>
public sealed class ConsentDialog
{
    public const string Question = "Ads help keep this game free. May they be personalised for you?";

    private readonly Action<bool> _answer;
    private bool _answered;

    internal ConsentDialog(Action<bool> answer) => _answer = answer;

    public void Accept() => Answer(true);

    public void Decline() => Answer(false);

    private void Answer(bool accepted)
    {
        if (_answered)
        {
            return;
        }

        _answered = true;
        _answer(accepted);
    }
}
