using System.Collections;
using System.Globalization;
using System.Text;
using Selvaren.App.Core;
using Selvaren.App.Risk;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>
/// The four environment screens: the seven people toggles of <see cref="Enviro"/>, a wrapped load, one payload
/// posted twice in a row, and the scene change once the second post has gone through.
/// </summary>
public abstract class EnvironmentScreen : HabitRecordScreen
{
    public Toggle? coworkers, parents, friends, partner, alone, withnonsmokers, withsmokers;

    protected override IReadOnlyList<HabitRow> Rows() =>
        Enviro.People(coworkers, parents, friends, partner, alone, withnonsmokers, withsmokers);

    protected override ReaderKind Reader => ReaderKind.Wrapped;

    public void sethabits() => Submit();

    /// <summary>The form of both posts, built once per submit.</summary>
    protected virtual Form Payload()
    {
        json = PushText();
        return new Form().Add("user", DBuser).Add("cthearray", json);
    }

    protected override IEnumerator Push()
    {
        var sent = Sent();
        var form = Payload();
        var first = Backend.Post(this, PushUrl, form);
        yield return first;
        // The first answer only reaches the log; the second post goes out either way.
        if (!first.Failed) Log($"{PushUrl} answered: {first.Text}");
        var second = Backend.Post(this, PushUrl, form);
        yield return second;
        if (ShowFailure(second)) yield break;
        Log($"{PushUrl} answered: {second.Text}");
        MarkSaved(sent);
        // The scene's ChangesceneInc may send the person elsewhere by its own rules.
        if (FindByType<ChangesceneInc>() is { } change) change.ChangeSceneNow(Switchscene);
        else Log($"{GetType().Name}: no ChangesceneInc in this scene, the screen stays");
    }

    public void changecoworker(bool on) => Log($"co-workers {on}");
    public void changeparents(bool on) => Log($"parents {on}");
    public void changefriends(bool on) => Log($"friends {on}");
    public void changepartner(bool on) => Log($"partner {on}");
    public void changealone(bool on) => Log($"alone {on}");
    public void changewithnonsmokers(bool on) => Log($"with non-smokers {on}");
    public void changewithsmokers(bool on) => Log($"with smokers {on}");
}

public sealed class TEMPLATE_dbhabitboolentry : EnvironmentScreen;

public sealed class dbhabitboolentry : EnvironmentScreen;

/// <summary>Sends the answers as array text to habitvaluesbool.php.</summary>
public sealed class dbhabitEnv : EnvironmentScreen
{
    protected override string PushUrl => Endpoints.HabitValuesBool;

    protected override Form Payload()
    {
        json = ArrayText(Rows().Select(r => (r.Id, r.FormValue)).ToList());
        return new Form().Add("user", DBuser).Add("cthearray", json);
    }

    /// <summary>The first answer carries 'Entry' and 'which', every later one 'amount' and 'label'.</summary>
    public static string ArrayText(IReadOnlyList<(int Id, int Amount)> answers)
    {
        static string N(int n) => Formats.Whole(n);
        var text = new StringBuilder("array(array('habitid' => ").Append(N(answers[0].Id))
            .Append(",'Entry' => ").Append(N(answers[0].Amount)).Append(",'which' => 'binary'),array('habitid' => ");
        for (var i = 1; i < answers.Count; i++)
        {
            if (i > 1) text.Append(",'label' => 'binary'),array('habitid' => ");
            text.Append(N(answers[i].Id)).Append(",'amount' => ").Append(N(answers[i].Amount));
        }
        return text.Append(",'label' => 'binary'));").ToString();
    }
}

/// <summary>Sends the answers as plain form fields to envinsert.php.</summary>
public sealed class dbbenv : EnvironmentScreen
{
    protected override string PushUrl => Endpoints.EnvInsert;

    protected override Form Payload()
    {
        var form = new Form().Add("user", DBuser);
        string[] fields = ["coworkers", "parents", "friends", "partner", "alone", "withnonsmokers", "withsmokers"];
        var rows = Rows();
        for (var i = 0; i < rows.Count; i++) form.Add(fields[i], rows[i].FormValue);
        return form;
    }
}
