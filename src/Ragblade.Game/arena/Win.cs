using System.Globalization;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// The arena's win screen: every showing moves the player one place up the rating kept on this
/// device, fills a slice of a made-up table around that place and counts the win for the quests.
/// </summary>
public sealed class Win : Component
{
    /// <summary>The place of a first win; a win at place 0 starts the climb again here.</summary>
    public const int FirstPlace = 997;

    public GameManager? gameManager;
    public SaveManager saveManager = null!;
    public TextLabel[] _whileNumbers = [];
    public TextLabel _greenNumber = null!;
    public TextLabel[] _whileNicks = [];
    public TextLabel _greenNick = null!;

    public string[] nickNames =
    [
        "Palanquin", "Tweedlex", "SmokePlumes", "CatInHat", "LlamaDrama",
        "Pralltiller", "Oblation", "Seashanty", "Hedonist", "FlowerPower",
        "RustySilver", "Underfire", "MonteSuma", "TommyGun", "HereSheIs",
        "RowanTree", "Helixo", "Bacterigerm", "SmokinGun", "Morello",
        "Aurilau", "MuttonChops", "Fusecrush", "MonteSuma", "Moonlighter",
        "NightLady", "ZetanChamp", "Morello", "Blacklight", "Pigeoncatcher",
        "PowerGirl", "Trilemma", "Pheasant", "NumbLeg", "DadOfTheDead",
        "Octagonalo", "MonteSuma", "Safflower", "MarchHare", "Nomadiction",
        "Tweedlex", "TestRobot", "Incandescent", "HoltHamlet", "Promenader",
        "Friezer", "Mountbatten", "MusicMiss", "LateNever", "Fusecrush",
    ];

    protected override void OnEnable()
    {
        Log.Info("win");
        Quests.OnWinArenaLevel?.Invoke(Quests.WinArenaLevel);
        var place = NextPlace(StoredPlace());
        Settings.SetInt(saveManager.saveNameRaitingPosition, place);
        UpdateTable(place);
        QuestComplete();
    }

    /// <summary>One place up; unranked (0) climbs in at <see cref="FirstPlace"/>.</summary>
    public static int NextPlace(int stored) => stored == 0 ? FirstPlace : stored - 1;

    public void UpdateTable(int position)
    {
        var n = position + 3;
        for (var i = 0; i < _whileNumbers.Length; i++)
        {
            if (i == 3)
            {
                n -= 1;
            }

            // Above place 0 the table has no one: those rows stay hidden.
            var shown = n >= 0;
            _whileNumbers[i].SceneObject.SetActive(shown);
            _whileNicks[i].SceneObject.SetActive(shown);
            if (shown)
            {
                _whileNumbers[i].Text = n.ToString(CultureInfo.InvariantCulture);
                _whileNicks[i].Text = nickNames[n % nickNames.Length];
            }

            n -= 1;
        }

        _greenNumber.Text = position.ToString(CultureInfo.InvariantCulture);
        _greenNick.Text = "YOU";
    }

    /// <summary>Adds one win to the last active quest that counts arena wins; pays nothing.</summary>
    public void QuestComplete()
    {
        var numbers = saveManager.ReadArray(saveManager.saveNameQuestNumbers);
        if (numbers is null || numbers.Length == 0)
        {
            return;
        }

        var slot = Array.LastIndexOf(numbers, Quests.WinArenaLevel);
        if (slot < 0)
        {
            return;
        }

        var progress = saveManager.ReadArray(saveManager.saveNameQuestsProgress);
        if (progress is null || progress.Length < numbers.Length)
        {
            Log.Error($"The stored quest progress holds {progress?.Length ?? 0} entries for {numbers.Length} quests; the missing ones start at 0.");
            var padded = new int[numbers.Length];
            progress?.CopyTo(padded, 0);
            progress = padded;
        }

        progress[slot] = Saturating.Add(progress[slot], 1);
        saveManager.SaveArray(saveManager.saveNameQuestsProgress, progress);
    }

    public void Continue() => Runtime.LoadScene(SceneNames.Main);

    private int StoredPlace()
    {
        var stored = Settings.GetInt(saveManager.saveNameRaitingPosition);
        if (stored is < 0 or > FirstPlace)
        {
            Log.Error($"The stored rating place {stored} is outside 0 to {FirstPlace}; the player counts as unranked.");
            return 0;
        }

        return stored;
    }
}
