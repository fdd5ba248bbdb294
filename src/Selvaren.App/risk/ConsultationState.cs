using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>
/// The smoking screen says what is true of the consultation, from the answers the backend holds: until they
/// are saved it offers the consultation, and only once they are does it offer the way to the health check.
/// </summary>
public sealed class ConsultationState : Component
{
    public const string SavedTitle = "Thank you for your answers";
    public const string SavedText = "Your consultation is saved. The hospital uses it to work out your personal risk, which you can see on your profile once you have been in.";
    public const string NotYetTitle = "Your smoking";
    public const string NotYetText = "Start with the six-question consultation. Once your answers are saved you can go to your health check.";
    public const string RegisterText = "Register first: your answers are kept with your account, and the hospital needs them before your health check.";
    public const string Checking = "Looking up your answers…";
    public const string CheckFailed = "We could not look up your answers: ";

    /// <summary>The answers the six questions save: the three numbers and the three pairs or groups of choices.</summary>
    private static readonly int[] Consultation = [16, 17, 18, 19, 20, 21, 22, 23, 24, 25];

    public Label? title, intro;
    public SceneObject? toHospital, startConsultation, changeConsultation, toRegister;

    public bool Saved { get; private set; }

    public override void Start()
    {
        Show(saved: false);
        toRegister?.SetActive(!Registered.Is(Prefs));
        if (!Registered.Is(Prefs))
        {
            Say(NotYetTitle, RegisterText);
            startConsultation?.SetActive(false);
            return;
        }
        Say(NotYetTitle, Checking);
        StartTask(Fetch());
    }

    private IEnumerator Fetch()
    {
        var request = Backend.Post(this, Endpoints.GetHabits, new Form().Add("dbuserid", Registered.UserId(Prefs)));
        yield return request;
        if (request.Failed || !request.TryMap<UserHabits>(out var records) || records.data is null)
        {
            Say(NotYetTitle, CheckFailed + (request.Failed ? request.Error : "the reply could not be read."));
            yield break;
        }
        var answered = records.data.Where(r => r is not null).Select(r => r!.Habit_ID).ToHashSet();
        Saved = Consultation.All(answered.Contains);
        Show(Saved);
        if (Saved) Say(SavedTitle, SavedText);
        else Say(NotYetTitle, NotYetText);
    }

    /// <summary>
    /// "Finish and go to my health check": the world opens at the hospital. A visit already under way (from the
    /// door) keeps its stage; otherwise the visit goes back to where it stood, at first the welcome, where the
    /// door is now open.
    /// </summary>
    public void GoToHealthCheck()
    {
        var p = Prefs;
        var keepStage = p.GetString(PrefKeys.Text.Behaviour) == "smoking" && p.HasKey(PrefKeys.Int.Stage);
        var stage = keepStage ? p.GetInt(PrefKeys.Int.Stage) : SmokingVisit.StageReached(p);
        p.WriteTogether(b => b.SetInt(PrefKeys.Int.Stage, stage).SetString(PrefKeys.Text.Behaviour, "smoking")
            .SetString(PrefKeys.Text.NextScene, "hospital").DeleteKey(PrefKeys.Text.ReturnToSceneRoute));
    }

    private void Show(bool saved)
    {
        toHospital?.SetActive(saved);
        changeConsultation?.SetActive(saved);
        startConsultation?.SetActive(!saved);
    }

    private void Say(string heading, string text)
    {
        if (title is not null) title.text = heading;
        if (intro is not null) intro.text = text;
    }
}
