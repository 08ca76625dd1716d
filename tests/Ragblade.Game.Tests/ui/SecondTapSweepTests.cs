using System.Diagnostics;
using System.Numerics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Storage;
using Ragblade.Game.Levels;

namespace Ragblade.Game.Tests.ui;

/// <summary>
/// Every control of every screen, tapped, then tapped again or followed by a tap on any other
/// control shown before or shown then, a few frames later: at once, 1, 2, 3, 5, 10, 20 and 40
/// frames on, and one frame before and at the frame what the first tap started has come to
/// rest. After each pair the soak's checks must have found nothing and the game must still
/// answer a tap.
/// </summary>
public class SecondTapSweepTests(ITestOutputHelper output)
{
    /// <summary>The pause key as the second press: the pause menu over whatever the first tap started.</summary>
    private static readonly (string Name, Vector2 At, bool Clickable) EscKey = ("Esc key", new Vector2(-1f), true);

    private static readonly int[] Offsets = [0, 1, 2, 3, 5, 10, 20, 40];

    /// <summary>Every other control at every offset too: minutes, not seconds, so asked for by RAGBLADE_TAP_SWEEP=full.</summary>
    private static readonly bool Full = Environment.GetEnvironmentVariable("RAGBLADE_TAP_SWEEP") == "full";

    private static readonly LevelSet Levels = LevelSet.Load(LevelSet.DefaultFolder);

    /// <summary>A screen to sweep: what the store holds first, and how a player gets there.</summary>
    internal sealed record Screen(string Name, Action<ISettingsStore>? Before, Action<TapRig> Reach, bool PageOnly = false, bool FullOnly = false);

    private static void Rich(ISettingsStore store)
    {
        store.SetInt("coins", 20_000);
        store.SetInt("crystals", 200);
    }

    private static void RichWithKeys(ISettingsStore store)
    {
        Rich(store);
        store.SetInt("keys", 3);
    }

    // Three quests done: a coin reward and a crystal reward wait, and the main prize is offered.
    private static void QuestsDone(ISettingsStore store)
    {
        Rich(store);
        quests.StoredQuests.Write(store, DateTimeOffset.UtcNow, [7, 0, 4], [3, 10, 1], [3, 10, 1], [2, 3, 0]);
    }

    private static void Level(ISettingsStore store, int level)
    {
        Rich(store);
        store.SetInt(SaveManager.DefaultCurrentLevelKey, level);
    }

    /// <summary>A level won, its advert closed: the result screen with its offer.</summary>
    private static void Result(TapRig rig)
    {
        rig.StartFight();
        rig.DefeatEveryEnemy();
        rig.CloseAd();
    }

    private static void Shop(TapRig rig, string tab, int page)
    {
        rig.PressWhenShown("shop");
        if (tab != "skins tab")
        {
            rig.PressWhenShown(tab);
        }

        for (var i = 0; i < page; i++)
        {
            rig.PressWhenShown("next page");
        }

        // A tab switch or a page turn dims the shop's buttons until it ends: the page is reached when they are back.
        rig.WaitUntilShown("close");
        rig.Settle(still: 4);
    }

    private static void Arena(TapRig rig)
    {
        rig.Press("arena");
        for (var frame = 0; !rig.Fighting; frame++)
        {
            Assert.True(frame < 900, "the arena's intro never started the fight");
            rig.Frame();
        }
    }

    private static readonly Dictionary<string, Screen> Screens = new Screen[]
    {
        new("main", Rich, _ => { }),
        new("main with options", Rich, rig => rig.Press("options")),
        new("fight", Rich, rig => rig.StartFight()),
        new("shop skins 1", Rich, rig => Shop(rig, "skins tab", 0)),
        new("shop skins 2", Rich, rig => Shop(rig, "skins tab", 1), PageOnly: true, FullOnly: true),
        new("shop skins 3", Rich, rig => Shop(rig, "skins tab", 2), PageOnly: true),
        new("shop weapons 1", Rich, rig => Shop(rig, "weapons tab", 0)),
        new("shop weapons 2", Rich, rig => Shop(rig, "weapons tab", 1), PageOnly: true),
        new("shop weapons 3", Rich, rig => Shop(rig, "weapons tab", 2), PageOnly: true, FullOnly: true),
        new("shop after a chest prize", RichWithKeys, rig =>
        {
            Result(rig);
            rig.Press("no thanks");
            var chests = rig.Ui._rewardScreen!.GetComponent<RewardScreen>()!;
            var prize = Array.FindIndex(chests._rewardBlocks, b => b.Type is RewardType.skin or RewardType.weapon);
            rig.PressWhenShown($"chest {prize}");
            var tab = chests._rewardBlocks[prize].Type == RewardType.weapon ? "weapons tab" : "skins tab";
            rig.PressWhenShown("no thanks");
            Shop(rig, tab, 0);
        }, PageOnly: true),
        new("quests", QuestsDone, rig => rig.Press("quests")),
        new("result advert", Rich, rig =>
        {
            rig.StartFight();
            rig.DefeatEveryEnemy();
        }),
        new("result", Rich, Result),
        new("result video", Rich, rig =>
        {
            Result(rig);
            rig.Press("claim");
        }),
        new("result video watched", Rich, rig =>
        {
            Result(rig);
            rig.Press("claim");
            rig.Frame(70);
        }),
        new("bonus offer", s => Level(s, 3), rig =>
        {
            Result(rig);
            rig.Press("no thanks");
        }),
        new("chests", RichWithKeys, rig =>
        {
            Result(rig);
            rig.Press("no thanks");
        }),
        new("game over", Rich, rig =>
        {
            rig.StartFight();
            GameManager.OnGameOver?.Invoke(false);
        }),
        new("pause over the fight", Rich, rig =>
        {
            rig.StartFight();
            rig.Key(KeyCode.Escape);
        }),
        new("pause over the main screen", Rich, rig => rig.Key(KeyCode.Escape)),
        new("arena win", Rich, rig =>
        {
            Arena(rig);
            foreach (var bot in rig.Runtime.FindObjectOfType<ArenaManager>()!.EnemiesList.ToArray())
            {
                ArenaManager.OnBotDeath?.Invoke(bot);
            }
        }),
        new("arena game over", Rich, rig =>
        {
            Arena(rig);
            GameManager.OnGameOver?.Invoke(false);
        }),
        new("arena pause", Rich, rig =>
        {
            Arena(rig);
            rig.Key(KeyCode.Escape);
        }),
    }.ToDictionary(s => s.Name);

    // A tab's two coin pages are alike, and so are the tabs' crystal pages: the default plays skins 1 and 3, weapons 1 and 2.
    public static TheoryData<string> ScreenNames() => [.. Screens.Values.Where(s => Full || !s.FullOnly).Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void A_second_tap_while_the_first_one_s_work_runs_breaks_nothing(string name)
    {
        var screen = Screens[name];
        var clock = Stopwatch.StartNew();
        var faults = new List<string>();
        var pairs = 0;
        List<(string Name, Vector2 At, bool Clickable)> first;
        using (var rig = Start(screen))
        {
            first = [.. rig.Monkey.ShownControls().Where(c => c.Clickable)];
            Assert.True(first.Count > 0, $"{name} shows no control");
            Assert.True(rig.Faults.Count == 0, $"{name} reached with faults: {string.Join("; ", rig.Faults)}");
        }

        for (var index = 0; index < first.Count; index++)
        {
            var a = first[index];
            if (!Full && !Sampled(screen, first, a))
            {
                continue;
            }

            // The first tap alone: when what it starts comes to rest, and on each frame till then
            // the controls shown and the control each candidate point would go to.
            var shownAt = new List<List<(string Name, Vector2 At, bool Clickable)>>();
            var hitAt = new List<Dictionary<Vector2, Engine.Ui.Button?>>();
            int end;
            using (var rig = Start(screen))
            {
                void Look()
                {
                    var shown = rig.Monkey.ShownControls().Where(c => c.Clickable).ToList();
                    shownAt.Add(shown);
                    var items = rig.Runtime.ScreenLayer.Layout();
                    hitAt.Add(first.Concat(shown).Select(c => c.At).Distinct().ToDictionary(at => at, at => Engine.Ui.ScreenLayer.ButtonAt(items, at)));
                }

                rig.Tap(a.At);
                rig.Frame();
                Look();
                end = rig.Settle(still: 12, eachFrame: Look);
                Assert.True(end >= 0, $"{name}: after {a.Name} the screen never came to rest");
                Report(faults, $"{name}: {a.Name} alone", rig);
            }

            var offsets = OffsetsFor(end);
            for (var step = 0; step < offsets.Count; step++)
            {
                var offset = offsets[step];

                // Points whose tap would go to the same control (or to none) are one case; the first tap's own point leads its case.
                // Past the frames looked at, the screen is as it came to rest.
                var seen = Math.Min(offset, shownAt.Count - 1);
                var seconds = new[] { a }.Concat(first).Concat(shownAt[seen])
                    .GroupBy(c => hitAt[seen][c.At] is { } button ? (object)button : "nowhere")
                    .Select(g => g.First()).Append(EscKey).ToList();
                foreach (var b in seconds)
                {
                    // The same control again at every offset; another control, unless the whole grid is asked for, at one of them in turn.
                    if (!Full && b.At != a.At && (index + Stable(b.Name) + step) % offsets.Count != 0)
                    {
                        continue;
                    }

                    pairs++;
                    using var rig = Start(screen);
                    rig.Tap(a.At);
                    rig.Frame();
                    var firstClicked = rig.Clicked.LastOrDefault();
                    rig.Frame(offset);
                    var clicks = rig.Clicked.Count;
                    if (b == EscKey)
                    {
                        rig.Key(KeyCode.Escape);
                    }
                    else
                    {
                        rig.Tap(b.At);
                    }

                    rig.Frame();
                    if (b.At == a.At && (offset + 1) * TapRig.FrameTime < Engine.Ui.ScreenLayer.DoubleTapSeconds
                        && rig.Clicked.Skip(clicks).FirstOrDefault(c => c != firstClicked) is { } through)
                    {
                        rig.Fault("double tap", $"the second tap went through to '{through.Name}'");
                    }

                    var rest = rig.Settle(still: 6);
                    if (rest < 0)
                    {
                        rig.Fault("stuck", "the screen never came to rest");
                    }
                    else if (!rig.Answers())
                    {
                        rig.Fault("stuck", "no control shown does anything");
                    }
                    else if (rig.Settle(still: 6) < 0)
                    {
                        // What the answering tap let go on (a roll after the pause) ends under the checks too.
                        rig.Fault("stuck", "the screen never came to rest after the answering tap");
                    }

                    Report(faults, $"{name}: {a.Name}, then {b.Name} {offset} frames on (rest at {end})", rig);
                }
            }
        }

        output.WriteLine($"{name}: {pairs} pairs in {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The listed offsets up to the rest, the first one past it, and the frame before the rest and the rest itself.</summary>
    private static List<int> OffsetsFor(int end)
    {
        var offsets = Offsets.Where(o => o <= end).ToList();
        if (Offsets.FirstOrDefault(o => o > end, -1) is var past and >= 0)
        {
            offsets.Add(past);
        }

        offsets.AddRange([end - 1, end]);
        return [.. offsets.Where(o => o >= 0).Distinct().Order()];
    }

    /// <summary>
    /// Unless the whole grid is asked for: of a row of alike controls (the cards, the chests) the
    /// first and the last; on a shop page after the first, the page's own controls, as its
    /// header's are the first page's.
    /// </summary>
    private static bool Sampled(Screen screen, List<(string Name, Vector2 At, bool Clickable)> shown, (string Name, Vector2 At, bool Clickable) control)
    {
        if (screen.PageOnly && control.Name is "close" or "free coins" or "free crystals" or "skins tab" or "weapons tab")
        {
            return false;
        }

        var kind = control.Name.TrimEnd("0123456789".ToCharArray());
        if (kind.Length == control.Name.Length)
        {
            return true;
        }

        var alike = shown.Where(c => c.Name.StartsWith(kind, StringComparison.Ordinal) && c.Name.Length > kind.Length && char.IsDigit(c.Name[kind.Length])).ToList();
        return control == alike[0] || control == alike[^1];
    }

    private static int Stable(string name) => name.Aggregate(0, (hash, c) => ((hash * 31) + c) & 0xffff);

    private static TapRig Start(Screen screen)
    {
        var rig = new TapRig(Levels, screen.Before);
        try
        {
            screen.Reach(rig);
            rig.Frame();
            return rig;
        }
        catch
        {
            // A rig left running would answer the next one's events.
            rig.Dispose();
            throw;
        }
    }

    private static void Report(List<string> faults, string what, TapRig rig)
    {
        foreach (var fault in rig.Faults)
        {
            faults.Add($"{what}: {fault}");
        }
    }
}
