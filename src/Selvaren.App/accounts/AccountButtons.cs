using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>The dashboard's register, log-on and log-off buttons.</summary>
public sealed class registerbtnoptions : Component
{
    public Button? logout;
    public Button? register;
    public Button? login;

    public bool dbuserbool { get; private set; }

    public override void Start()
    {
        dbuserbool = Registered.Is(Prefs);
        // A registered device without its sign-in logs on again; it has no session to log off from.
        var loggedOn = SessionHeld.By(this);
        if (logout is not null) logout.interactable = loggedOn;
        if (register is not null) register.interactable = !dbuserbool;
        if (login is not null) login.interactable = !loggedOn;
    }

    /// <summary>Only the user id and the session go; counters, settings and routing stay on the device.</summary>
    public void fnlogout()
    {
        DeviceAccount.Forget(this);
        Scenes.LoadScene("dashboard");
    }

    public void fnlogin() => Scenes.LoadScene("logon");

    public void fnlregister() => Scenes.LoadScene("register");
}

/// <summary>A button that leads registered users to earning Pluvos and the others towards registering.</summary>
public sealed class hasRegistered2d : Component
{
    public string Switchscene { get; private set; } = "";

    public override void Start() => Switchscene = Registered.Is(Prefs) ? "earn pluvos" : "preregister";

    public void ChangeSceneNow() => Scenes.LoadScene(Switchscene);
}

/// <summary>The results text and button for users who skipped registering or the smoking questions.</summary>
public sealed class buttonswap : Component
{
    public SceneObject? register;
    public SceneObject? habits;
    public Label? line1;
    public Label? line3;

    public override void Start()
    {
        if (Registered.Is(Prefs))
        {
            habits?.SetActive(true);
            if (line1 is not null) line1.text = "It looks like you decided not to fill out the information about your smoking habits";
            return;
        }
        register?.SetActive(true);
        if (line1 is not null) line1.text = "It looks like you decided not to register and fill out the information about your smoking habits";
        if (line3 is not null) line3.text = "You need to register so we can save your profile information so it can be used in the future";
    }
}
