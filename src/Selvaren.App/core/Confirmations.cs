namespace Selvaren.App.Core;

/// <summary>Short lines for the status bar where a silent success would leave a person unsure it worked.</summary>
public static class Confirmations
{
    public const string AvatarSaved = "Avatar saved";
    public const string TrainingDone = "Training done: you will start in the main square from now on";

    /// <summary>A second earning in a category the backend has paid already: saved, and nothing more paid.</summary>
    public static string PaidOnce(string category) =>
        $"Saved. No Pluvos this time: \"{category}\" has paid you once already";

    /// <summary>What registering paid, the amount its screen offered.</summary>
    public static string Registered(int bonus) => Texts.T("Registered: {0} paid to you for registering", Formats.Pluvos(bonus));

    public static string Pluvos(string entryType, int amount)
    {
        var n = Formats.Pluvos(amount);
        return entryType switch
        {
            "Spent" => Texts.T("{0} spent", n),
            "Bought" => Texts.T("{0} bought", n),
            _ => Texts.T("{0} paid to you", n),
        };
    }
}
