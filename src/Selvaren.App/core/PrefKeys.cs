namespace Selvaren.App.Core;

/// <summary>
/// Every key the app keeps in the preferences store, grouped by the type the store holds it as: a read
/// with another type gets the default, so the group a key sits in says which accessor to use.
/// Keys are case-sensitive; where two differ only in case the names below say which is which.
/// </summary>
public static class PrefKeys
{
    /// <summary>Integer keys (flags are 0/1).</summary>
    public static class Int
    {
        /// <summary>The user's backend id; its presence means registered or logged on.</summary>
        public const string DbUserId = "dbuserid";

        /// <summary>First-launch Pluvos given on this device.</summary>
        public const string CreditsGiven = "creditsGiven";
        // The logon reply's copy of that flag lives under the all-lower-case key, read by nothing here.
        public const string CreditsGivenFromLogon = "creditsgiven";

        public const string IntroScreen = "IntroScreen";
        public const string SkipLearningScreen = "SkipLearningScreenInt";

        /// <summary>1: show the screen asking to switch to headset mode.</summary>
        public const string SwitchtoVR = "SwitchtoVR";
        // All lower case: only ever tested for presence, and nothing writes it, so the test always says absent.
        public const string SwitchtovrLowerCase = "switchtovr";

        public const string Training = "Training";
        public const string Stage = "stage";
        public const string HabitsDone = "habitsdone";
        public const string DelayNotification = "delaynotification";
        public const string NotificationSent = "notificationsent";
        public const string HospitalScene = "hospitalScene";
        public const string WhichDay = "whichday";
        /// <summary>The person's own weekly goal in units, 0 to 99; absent when none is set.</summary>
        public const string DrinkWeeklyGoal = "drinkweeklygoal";
        public const string ReturnVisitor = "ReturnVisitor";
        public const string ScreenCounter = "screenCounter";

        public const string PluvosEarnt = "pluvosEarnt";
        public const string PluvosBought = "pluvosBought";
        public const string PluvosSpent = "pluvosSpent";
        public const string PluvosBalance = "pluvosBalance";
        /// <summary>The older film-vote screen's own balance, apart from the ledger.</summary>
        public const string PluvosP = "pluvosP";
        public const string VRerror = "VRerror";
        /// <summary>1 once the device-only earning has paid: it pays a device once, not on every press.</summary>
        public const string DeviceEarningPaid = "deviceEarningPaid";

        public const string EyesGood = "EyesGood";
        public const string BadgeScore = "badgescore";
        public const string HideTraining = "HideTraining";
        public const string Feedback = "feedback";
        public const string Voted = "voted";

        public const string Difficulty = "difficulty";
        public const string Tips = "tips";
        public const string Bloom = "bloom";

        /// <summary>Reminders the person chose (1: on), and the drinks reminder's time in minutes after local midnight.</summary>
        public const string ReminderDrinks = "reminderDrinks";
        public const string ReminderDrinksTime = "reminderDrinksTime";
        public const string ReminderMilestones = "reminderMilestones";
        /// <summary>The notification id of each reminder's pending notice, written together with its time below.</summary>
        public const string ReminderDrinksId = "reminderDrinksId";
        public const string ReminderMilestoneId = "reminderMilestoneId";
    }

    /// <summary>Float keys.</summary>
    public static class Float
    {
        /// <summary>The smoking risk percentage that picks the outcome film.</summary>
        public const string JCP = "JCP";
        public const string DwellSpeed = "dwell-speed";
        public const string MusicVolume = "music-volume";
        public const string SoundVolume = "sound-volume";
        public const string VoiceVolume = "voice-volume";
    }

    /// <summary>Text keys.</summary>
    public static class Text
    {
        public const string UserName = "username";
        public const string FirstName = "fname";
        public const string Behaviour = "behaviour";
        public const string NextScene = "nextscene";

        /// <summary>Routing: where the hub goes back to after a film or the hospital.</summary>
        public const string ReturnToSceneRoute = "returntoscene";
        // Camel case: a separate key that the film entrance writes and the older vote screen and
        // registration read; kept apart from the routing key because stored data and the backend rely on both.
        public const string ReturnToSceneFilm = "returnToScene";

        public const string VideoUrl = "VideoUrl";
        /// <summary>The screen a film scene goes back to instead of its own way on (a favourite played from the list).</summary>
        public const string FilmComesBackTo = "filmComesBackTo";
        /// <summary>The CT appointment as decimal text of a 64-bit date code.</summary>
        public const string CTstartpoint = "CTstartpoint";
        /// <summary>The CT result film the person saw first: their result.</summary>
        public const string CtResult = "ctResult";
        public const string SetCat = "setCat";

        /// <summary>When each reminder's pending notice falls due, as decimal UTC ticks.</summary>
        public const string ReminderDrinksAt = "reminderDrinksAt";
        public const string ReminderMilestoneAt = "reminderMilestoneAt";
        /// <summary>The currency sign money is shown in, chosen on My profile where the system names none.</summary>
        public const string Currency = "currency";
    }
}
