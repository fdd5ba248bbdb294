using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>
/// A questionnaire's answers as last loaded or saved. Leaving the screen with others asks first, through
/// the scene's <see cref="LeaveQuestion"/>; answers nobody registered could save are not asked about.
/// </summary>
public sealed class KeptAnswers(Func<int[]> current)
{
    private int[] kept = [];

    /// <summary>The answers on the screen now are the ones loaded or saved.</summary>
    public void Keep() => kept = current();

    /// <summary>The backend took <paramref name="sent"/>; later changes are still unsaved.</summary>
    public void Keep(int[] sent) => kept = sent;

    public bool Unsaved => !current().SequenceEqual(kept);

    public bool HoldsLeaving(Component screen, string next)
    {
        if (Asks(screen) is not { } question) return false;
        question.Ask(next);
        return true;
    }

    /// <summary>True when a step that would replace unsaved answers waits for the person's answer.</summary>
    public bool HoldsChange(Component screen, Action then, Action onStay, string caption)
    {
        if (Asks(screen) is not { } question) return false;
        question.AskBefore(then, onStay, caption, () =>
        {
            if (!HoldsChange(screen, then, onStay, caption)) then();
        });
        return true;
    }

    private LeaveQuestion? Asks(Component screen) =>
        Registered.Is(screen.Prefs) && Unsaved && screen.Object.Scene is { } scene ? LeaveQuestion.For(scene) : null;
}
