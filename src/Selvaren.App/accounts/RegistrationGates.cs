using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>The one test behind every gate: a stored user id means registered or logged on.</summary>
internal static class Registered
{
    public const string NotRegisteredText = "You aren't registered/logged on. Please register to continue";

    public static bool Is(Component c) => c.Prefs.HasKey("dbuserid");

    /// <summary>The backend numbers users from 1; 0 is the unregistered sender, so it never counts as a log-on.</summary>
    public static bool IsUserId(long id) => id is > 0 and <= int.MaxValue;

    /// <summary>A user id sent as bare decimal digits, as the account replies carry it.</summary>
    public static bool TryReadUserId(string? text, out int id) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out id)
        && IsUserId(id);
}

/// <summary>Shows the registered users' group or the register-now prompt.</summary>
public sealed class checkregistered : Component
{
    public SceneObject? registeredgroup;
    public SceneObject? registernow;

    public int DBuser { get; private set; }
    public bool registered { get; private set; }

    public override void Start() => Validation();

    public void Validation()
    {
        registered = Registered.Is(this);
        if (registered) DBuser = Prefs.GetInt("dbuserid");
        registeredgroup?.SetActive(registered);
        registernow?.SetActive(!registered);
    }
}

/// <summary>The gate shared by <see cref="checkuser"/> and <see cref="earnpluvos"/>.</summary>
public abstract class UserGate : Component
{
    public SceneObject? Register;
    public SceneObject? Logon;
    public SceneObject? Selvaren;
    public Label? notregistered;
    /// <summary>Runs the check when the scene starts, for screens with no event to bind it to.</summary>
    public bool checkOnStart;

    public int DBuser { get; private set; }
    public bool isUser { get; private set; }

    public override void Start()
    {
        if (checkOnStart) Check();
    }

    protected void Check()
    {
        isUser = Registered.Is(this);
        if (isUser) DBuser = Prefs.GetInt("dbuserid");
        else if (notregistered is not null) notregistered.text = Registered.NotRegisteredText;
        Register?.SetActive(!isUser);
        Logon?.SetActive(!isUser);
        Selvaren?.SetActive(isUser);
    }
}

public sealed class checkuser : UserGate
{
    public void checktheuser() => Check();
}

public sealed class earnpluvos : UserGate
{
    public void checkuser() => Check();
}

/// <summary>Like <see cref="checkuser"/>, with the earn-Pluvos object shown only to registered users.</summary>
public sealed class isloggedon : Component
{
    public SceneObject? Register;
    public SceneObject? Logon;
    public SceneObject? Selvaren;
    public SceneObject? earnpluvos;
    public Label? notregistered;

    public override void Start()
    {
        var user = Registered.Is(this);
        if (!user && notregistered is not null) notregistered.text = Registered.NotRegisteredText;
        Register?.SetActive(!user);
        Logon?.SetActive(!user);
        Selvaren?.SetActive(user);
        earnpluvos?.SetActive(user);
    }
}

/// <summary>Sends a registered user from a registration-only screen to the dashboard.</summary>
public sealed class redirectifregistered : Component
{
    public override void Start()
    {
        if (!Registered.Is(this)) return;
        Prefs.DeleteKey("nextscene");
        Scenes.LoadScene("dashboard");
    }
}
