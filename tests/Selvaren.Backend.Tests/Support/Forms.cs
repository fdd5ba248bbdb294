/*
 * Builds posted forms as arrays of name and value pairs, with fixed sample values for the fields a
 * test does not choose. The arrays can go straight to BackendProcess.SendAsync, which form-encodes
 * them in the order given here; BackendProcess.RegisterAsync posts GoToRegister that way.
 */
namespace Selvaren.Backend.Tests.Support;

/// <summary>The forms exactly as the app's components build them: same fields, same order.</summary>
public static class Forms
{
    public static (string, string)[] GoToRegister(string name, string password, string email, int earnt, int bought,
        int spent) =>
    [
        ("c_username", name), ("c_password", password), ("c_dob", "01/02/1990"), ("c_fname", "Ada"),
        ("c_lname", "Lovel"), ("c_email", email), ("creditgiven", "1"), ("pluvosEarnt", $"{earnt}"),
        ("pluvosBought", $"{bought}"), ("pluvosSpent", $"{spent}"), ("introscreen", "1"), ("switchtoVr", "0"),
        ("SkipLearning", "1"), ("JC", "12"), ("hospscene", "2"), ("returnscene", "world"), ("c_optin", "1"),
    ];

    /// <summary>
    /// Unlike GoToRegister, this form gives only a year as c_dob, has no pluvosBought, and adds
    /// description, behaviour and stage.
    /// </summary>
    public static (string, string)[] Register(string name, string password, int earnt, int spent, string returnScene) =>
    [
        ("c_username", name), ("c_password", password), ("c_dob", "1990"), ("c_fname", "Bea"), ("c_lname", "Smith"),
        ("c_email", "bea@example.org"), ("creditgiven", "0"), ("introscreen", "1"), ("switchtoVr", "1"),
        ("SkipLearning", "0"), ("description", "Registration"), ("behaviour", "alcohol"), ("stage", "1"),
        ("pluvosEarnt", $"{earnt}"), ("pluvosSpent", $"{spent}"), ("returnscene", returnScene), ("c_optin", "0"),
    ];

    public static (string, string)[] Login(string name, string password) =>
        [("c_username", name), ("c_password", password)];

    /// <summary>
    /// The user id comes from the session, but its token is not part of the form and has to be
    /// passed separately.
    /// </summary>
    public static (string, string)[] SetGet(string type, int amount, string description, Session user) =>
        [("pluvoType", type), ("pluvosValue", $"{amount}"), ("description", description), ("userid", user.IdText)];
}
