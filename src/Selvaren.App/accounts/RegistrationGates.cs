using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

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
        registered = Registered.Is(Prefs);
        if (registered) DBuser = Registered.UserId(Prefs);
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
        isUser = Registered.Is(Prefs);
        if (isUser) DBuser = Registered.UserId(Prefs);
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
        var user = Registered.Is(Prefs);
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
        if (!Registered.Is(Prefs)) return;
        Prefs.DeleteKey(PrefKeys.Text.NextScene);
        Scenes.LoadScene("dashboard");
    }
}
