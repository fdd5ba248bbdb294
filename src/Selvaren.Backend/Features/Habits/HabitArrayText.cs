/*
 * Parses a fixed text layout into yes/no answers with a cursor, at, that only moves forward. Parse
 * alternates Expect for literal pieces with Number for the values between them, and Answer checks
 * each pair before it joins the list. The first entry has its own key names, so it is read ahead
 * of the loop that takes the rest. Any mismatch throws, so a caller gets the whole list or
 * nothing.
 */
using System.Globalization;
using Selvaren.Backend.Http;

namespace Selvaren.Backend.Features.Habits;

/// <summary>
/// Reads the environment screen's array text, exactly in the one form it is written:
/// <c>array(array('habitid' => 35,'Entry' => 1,'which' => 'binary'),array('habitid' => 34,'amount' => 0,'label' => 'binary'),…);</c>
/// It is matched piece by piece, never evaluated; any other text is a 400.
/// </summary>
public static class HabitArrayText
{
    private const string Open = "array(array('habitid' => ";
    private const string FirstAmount = ",'Entry' => ";
    /// <summary>
    /// This piece also opens the second entry, so a text with a single answer is refused: the
    /// shortest accepted one holds two.
    /// </summary>
    private const string FirstClose = ",'which' => 'binary'),array('habitid' => ";
    private const string Amount = ",'amount' => ";
    private const string Between = ",'label' => 'binary'),array('habitid' => ";
    private const string End = ",'label' => 'binary'));";
    private const string Rule = "cthearray must be the answer array: array(array('habitid' => n,'Entry' => 0|1,'which' => 'binary'),…);";

    public static List<HabitAnswer> Parse(string text)
    {
        var at = 0;
        var answers = new List<HabitAnswer>();
        Expect(text, ref at, Open);
        var first = Number(text, ref at);
        Expect(text, ref at, FirstAmount);
        answers.Add(Answer(first, Number(text, ref at)));
        Expect(text, ref at, FirstClose);
        while (true)
        {
            var id = Number(text, ref at);
            Expect(text, ref at, Amount);
            answers.Add(Answer(id, Number(text, ref at)));
            // The first entry counts too, so 200 answers pass and the 201st is refused as soon as
            // it is read.
            if (answers.Count > HabitAnswers.MaxAnswers) throw HttpFault.BadForm("too many answers");
            // Between and End start alike, so the longer separator is tried first; a failed Skip
            // leaves the cursor in place for End to be matched from the same spot.
            if (Skip(text, ref at, Between)) continue;
            Expect(text, ref at, End);
            // Text after the closing semicolon, even a space or line break, is refused.
            if (at != text.Length) throw HttpFault.BadForm(Rule);
            return answers;
        }
    }

    private static HabitAnswer Answer(int id, int amount)
    {
        if (!HabitIds.IsKnown(id)) throw HttpFault.BadForm("habitid is not a question of the app");
        if (amount is not (0 or 1)) throw HttpFault.BadForm("a yes/no answer is 0 or 1");
        return new HabitAnswer(id, "binary", amount);
    }

    private static void Expect(string text, ref int at, string piece)
    {
        if (!Skip(text, ref at, piece)) throw HttpFault.BadForm(Rule);
    }

    private static bool Skip(string text, ref int at, string piece)
    {
        // The length test keeps the comparison inside the text, and the ordinal comparison makes
        // case and spacing count.
        if (at + piece.Length > text.Length || string.CompareOrdinal(text, at, piece, 0, piece.Length) != 0) return false;
        at += piece.Length;
        return true;
    }

    /// <summary>Plain decimal digits, at most nine of them.</summary>
    private static int Number(string text, ref int at)
    {
        // The scan may take a tenth digit only to show that the number is too long. Nine digits
        // reach 999999999 at most, which fits an int, so the parse below can't overflow.
        var start = at;
        while (at < text.Length && at - start < 10 && text[at] is >= '0' and <= '9') at++;
        if (at == start || at - start > 9) throw HttpFault.BadForm(Rule);
        return int.Parse(text.AsSpan(start, at - start), NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
