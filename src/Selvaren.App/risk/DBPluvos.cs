using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Risk;

/// <summary>
/// The profile panel: the user's name, the risk percentage of the smoking profile (scored as the consultation
/// scores it, so one person has one risk), and a display
/// total of the Pluvos the information on this device is worth; both figures go into "/userinfo.json".
/// </summary>
public sealed class DBPluvos : Component
{
    public const string UserInfoFile = "/userinfo.json";
    public const string UserInfoWhat = "your profile details";

    /// <summary>Information files and what each is worth, in the order they are counted.</summary>
    public static readonly (string File, int Pluvos)[] InformationFiles =
    [
        (UserInfoFile, 5000), (habit1.File, 2000), ("/Bio.json", 500), ("/environment.json", 1200), ("/food.json", 900),
        ("/factors.json", 1500), ("/health.json", 1500), ("/quiz1.json", 300), ("/quiz2.json", 500), ("/quiz3.json", 600),
        ("/quiz4.json", 800),
    ];

    public Label? textUsername, textJC, textPluvos;
    public SceneObject? skiptraining;

    public float Cigsperday, YearsSmoked, QuitAttempts;
    public bool NRT, Prequit, Quitting, NotStarted, TTFCLess;
    public float JC;
    public int pluvos;

    /// <summary>The identity as "/userinfo.json" holds it, and the two figures written back beside it.</summary>
    public sealed class userinfo
    {
        public string User_id = "";
        public string Username = "";
        public string Fname = "";
        public float JSONJC;
        public int JSONPluvos;
    }

    public override void Start()
    {
        if (Prefs.GetInt(PrefKeys.Int.HideTraining) == 1) skiptraining?.SetActive(false);
        var files = Platform.Files;
        var who = new userinfo();
        if (files.Exists(UserInfoFile))
        {
            if (!TryRead<userinfo>(UserInfoFile, "your profile details", out var read)) return;
            who = read;
            who.Username ??= "";
            who.Fname ??= "";
            who.User_id ??= "";
            if (who.Fname.Length == 0) Set(textUsername, who.Username);
            else if (who.Username.Length > 0) Set(textUsername, who.Fname);
        }
        else Set(textUsername, "");

        if (files.Exists(habit1.File))
        {
            if (!TryRead<habit1>(habit1.File, habit1.What, out var p)) return;
            (Cigsperday, YearsSmoked, QuitAttempts) = (p.JSONcigsPerDay, p.JSONyearsSmoked, p.JSONpreviousQuits);
            (NRT, Prequit, Quitting, NotStarted, TTFCLess) = (p.JSONnrt, p.JSONprequit, p.JSONquitting, p.JSONnodate, p.JSONttfcless);
            JC = p.RiskPercent();
            Set(textJC, Rounded(JC));
        }

        foreach (var (file, worth) in InformationFiles)
            if (files.Exists(file)) pluvos += worth;
        pluvos += 500 * Prefs.GetInt(PrefKeys.Int.Feedback) + 500 * Prefs.GetInt(PrefKeys.Int.Voted);
        Set(textPluvos, Formats.Whole(pluvos));
        Set(textJC, Rounded(JC));

        who.JSONJC = JC;
        who.JSONPluvos = pluvos;
        files.WriteText(UserInfoFile, JsonMapper.Shared.ToJson(who));
    }

    private static string Rounded(float percent) => Formats.Whole((long)RiskScore.Rounded(percent));

    /// <summary>Unreadable content stops the routine where the read fails, as a missing file does not; the file is set aside.</summary>
    private bool TryRead<T>(string file, string what, out T record) where T : class, new()
    {
        try
        {
            var read = Platform.Files.ReadRecord<T>(file, what);
            record = read ?? new T();
            return read is not null;
        }
        catch (IOException e)
        {
            Log($"{file} unreadable: {e.Message}");
            record = new T();
            return false;
        }
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
