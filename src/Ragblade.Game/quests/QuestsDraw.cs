using System.Globalization;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>What the quests panel shows of a set: descriptions, progress texts and bars, the main bar and the check boxes.</summary>
public static class QuestsDraw
{
    public static void Descriptions(TextLabel[] labels, IReadOnlyList<Quest> quests, string[] texts)
    {
        for (var slot = 0; slot < quests.Count; slot++)
        {
            if (At(labels, slot) is { } label)
            {
                label.Text = texts[quests[slot].questNumber];
            }
        }
    }

    /// <summary>Each slot's progress and bar, and the main bar over the whole set.</summary>
    public static void Progress(TextLabel[] texts, Image[] bars, Image? mainBar, IReadOnlyList<Quest> quests)
    {
        // Long sums: progress added elsewhere saturates at the int's top, and three of those would wrap.
        var progressSum = 0L;
        var goalSum = 0L;
        for (var slot = 0; slot < quests.Count; slot++)
        {
            var quest = quests[slot];

            // Progress added elsewhere may pass the goal; the text then keeps its last value.
            if (quest.progress <= quest.goal && At(texts, slot) is { } text)
            {
                text.Text = $"{quest.progress.ToString(CultureInfo.InvariantCulture)}/{quest.goal.ToString(CultureInfo.InvariantCulture)}";
            }

            if (At(bars, slot) is { } bar)
            {
                bar.FillAmount = Math.Clamp((float)quest.progress / quest.goal, 0f, 1f);
            }

            progressSum += quest.progress;
            goalSum += quest.goal;
        }

        if (mainBar is not null && goalSum > 0)
        {
            mainBar.FillAmount = Math.Clamp((float)((double)progressSum / goalSum), 0f, 1f);
        }
    }

    /// <summary>The slot's box shows the icon of its reward state.</summary>
    public static void CheckBox(Image[] boxes, Sprite?[] icons, Quest quest, int slot)
    {
        if (At(boxes, slot) is { } box)
        {
            box.Sprite = At(icons, quest.reward);
        }
    }

    public static void Time(TextLabel? label, TimeSpan remaining)
    {
        if (label is not null)
        {
            label.Text = QuestTimer.Format(remaining);
        }
    }

    private static T? At<T>(T[] items, int index) => index >= 0 && index < items.Length ? items[index] : default;
}
