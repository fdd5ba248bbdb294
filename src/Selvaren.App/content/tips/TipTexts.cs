using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Content;

/// <summary>Tip records and the texts the tip panels share.</summary>
public static class TipTexts
{
    public const string Reserved = "Reserved for personalised content. Choose 'dashboard', then remove your headset, to tell us more about your personal circumstances";
    public const string ReservedOnScreen = "Reserved for personalised content. Choose 'dashboard' to tell us more about your personal circumstances";
    public const string NoResults = "0 results";
    public const string TellUsMore = "We only offer you content relevant to you. To get more tips tell us more about yourself (and earn pluvos at the same time)";
    public const string ReservedTitle = "Reserved for personalised content";
    public const string DashboardFile = "/dashboardtips.json";
    public const string PersonalFile = "/allmytips.json";

    /// <summary>The reserved text, speaking of the headset only while it is on.</summary>
    public static string ReservedFor(Component owner) => owner.Platform.Xr.HeadsetOn ? Reserved : ReservedOnScreen;

    /// <summary>
    /// The invitation to tell the app more, when the backend knows too little to choose a tip; the title label
    /// is given only by a panel that shows titles. True when the reply said so.
    /// </summary>
    public static bool ShowTellUsMore(string reply, Label? body, Label? title = null)
    {
        if (reply != NoResults) return false;
        if (body is not null) body.text = TellUsMore;
        if (title is not null) title.text = ReservedTitle;
        return true;
    }

    /// <summary>
    /// Stores the reply, reads the file back and shows one tip chosen at random, or the invitation to tell more;
    /// false when nothing could be shown.
    /// </summary>
    public static bool ShowRandom(Component owner, string reply, string file, Label? body)
    {
        owner.Platform.Files.WriteText(file, reply);
        if (ShowTellUsMore(reply, body)) return true;
        var read = CustomParser.FromJson<PlayerTipsJSON>(owner.Platform.Files.ReadText(file));
        if (!read.success || read.json.data.Count == 0) return false;
        var tip = Weighed(read.json.data, owner.Platform.Random);
        if (body is not null) body.text = tip.ContentBody;
        return true;
    }

    /// <summary>One tip at random, each as likely as its weight; a tip without a weight, or a bad one, weighs 1.</summary>
    public static PlayerData Weighed(IReadOnlyList<PlayerData> tips, IRandom random)
    {
        var at = random.Range(0, tips.Sum(t => WeightOf(t)));
        foreach (var tip in tips)
        {
            at -= WeightOf(tip);
            if (at < 0) return tip;
        }
        return tips[^1];
    }

    // Capped so a list of any length cannot overflow the sum.
    private static int WeightOf(PlayerData tip) => Math.Clamp(tip.Weight, 1, 100);
}

public sealed class PlayerData
{
    public string ContentTitle = "";
    public string ContentBody = "";

    /// <summary>How much more likely than a tip of weight 1 a random choice shows this one.</summary>
    public int Weight = 1;
}

public sealed class PlayerTipsJSON
{
    public List<PlayerData> data = new();
}

public sealed class Content
{
    public string ContentTitle = "";
    public string ContentDescription = "";
}
