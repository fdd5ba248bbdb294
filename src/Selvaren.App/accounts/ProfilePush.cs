using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>The push shared by <see cref="updateuserdb"/> and <see cref="updatedbpp"/>: one stored value to the backend.</summary>
public abstract class ProfileValuePush : Component
{
    /// <summary>The preference key, also the backend's field name.</summary>
    public string fieldName = "";
    public bool isString;

    public int dbuserid { get; private set; }
    public string fieldValue { get; private set; } = "";

    protected void Push()
    {
        dbuserid = Registered.UserId(Prefs);
        fieldValue = isString ? Prefs.GetString(fieldName) : Prefs.GetInt(fieldName).ToString(CultureInfo.InvariantCulture);
        var form = new Form().Add("fieldName", fieldName).Add("fieldValue", fieldValue).Add("user", dbuserid);
        // Nobody waits for the outcome: a lost push leaves the local value as it is.
        Backend.Post(this, Endpoints.UpdateUser, form);
    }
}

public sealed class updateuserdb : ProfileValuePush
{
    public void callToUpdate() => Push();
}

public sealed class updatedbpp : ProfileValuePush
{
    public string prefs { get; private set; } = "";

    public void callToUpdate(string pp)
    {
        prefs = pp;
        Push();
    }
}

/// <summary>Pushes one stored value of a registered user to the development backend.</summary>
public sealed class syncfromdb : Component
{
    public string ppname = "";
    public string ppDB = "";
    public bool isNumber;
    public bool isString;
    public bool isFloat;

    public int dbuserid { get; private set; }

    public override void Start() => firstFunction();

    public void firstFunction()
    {
        if (!Registered.Is(Prefs)) return;
        dbuserid = Registered.UserId(Prefs);
        var form = new Form().Add("user", dbuserid).Add("fieldName", ppDB);
        if (isNumber) form.Add("fieldValue", Prefs.GetInt(ppname));
        else if (isString) form.Add("fieldValue", Prefs.GetString(ppname));
        else if (isFloat) form.Add("fieldValue", Prefs.GetFloat(ppname).ToString("G7", CultureInfo.InvariantCulture));
        StartTask(Send(form));
    }

    private System.Collections.IEnumerator Send(Form form)
    {
        var request = Backend.Post(this, Endpoints.UpdateUser, form, development: true);
        yield return request;
        if (!request.Failed) Log(Endpoints.UpdateUser + " (development): " + request.Text);
    }
}
