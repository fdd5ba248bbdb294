namespace Selvaren.Engine;

/// <summary>
/// Puts the words a scene file gives its controls (label and button texts, placeholders, list options) into the
/// person's language as the scene is built; a runtime without one shows the file's own words.
/// </summary>
public sealed class SceneTexts(Func<string, string> translate)
{
    private static readonly HashSet<string> Worded = ["text", "placeholder", "options"];

    public object? Translate(Component c, string setting, object? value)
    {
        // What a field holds is the person's answer, not the screen's words.
        if (c is not Control || c is InputField && setting == "text" || !Worded.Contains(setting)) return value;
        return value switch
        {
            string s => translate(s),
            List<string> list => list.Select(translate).ToList(),
            _ => value,
        };
    }
}
