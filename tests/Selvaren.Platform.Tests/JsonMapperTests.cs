/*
 * Pins down what the shared JSON mapper accepts, skips, refuses and writes, by mapping short texts
 * to small records and back. The records start with values unlike their types' defaults, so a test
 * can tell a member left alone from one that was set. Input that does not fit has to end in a
 * JsonMapException rather than a half-filled record.
 */
namespace Selvaren.Platform.Tests;

public sealed class JsonMapperTests
{
    private readonly IJsonMapper json = JsonMapper.Shared;

    public class Habit
    {
        public int Habit_ID;
        public string yesorno_text = "unset";
        public bool yesorno;
        public float data1 = 1.5f;
        public string name = "";
    }

    public class Envelope
    {
        public List<Habit> data = [];
        public Habit[] more = [];
        /// <summary>
        /// The name "initial" shows whether this object was kept or replaced by a new one.
        /// </summary>
        public Habit single = new() { name = "initial" };
        public int count = 7;
    }

    /// <summary>
    /// The members are out of alphabetical order, so output that sorted them would fail the test of
    /// declaration order.
    /// </summary>
    public class Ordered
    {
        public int zeta;
        public string alpha = "";
        public bool middle;
        public List<Habit> items = [];
        public double Prop { get; set; }
    }

    public class Derived : Ordered
    {
        public int own = 3;
    }

    public class Flag
    {
        public bool yesorno;
    }

    [Fact]
    public void AbsentKeysKeepDefaults_ExtraAndWrongCaseKeysAreIgnored()
    {
        // Names match by exact case: the two later spellings carry 99 and 98, yet Habit_ID stays
        // 12.
        var habit = json.FromJson<Habit>("{\"Habit_ID\":12,\"habit_id\":99,\"HABIT_ID\":98,\"unknown\":{\"deep\":[1,2]},\"name\":\"x\"}");

        Assert.Equal(12, habit.Habit_ID);
        Assert.Equal("x", habit.name);
        Assert.Equal("unset", habit.yesorno_text);
        Assert.Equal(1.5f, habit.data1);
        Assert.False(habit.yesorno);
    }

    [Fact]
    public void ListsArraysAndNestedRecords_MapFromJson()
    {
        var envelope = json.FromJson<Envelope>(
            "{\"data\":[{\"Habit_ID\":1},{\"Habit_ID\":2,\"yesorno\":1}],\"more\":[{\"name\":\"m\"}],\"single\":{\"Habit_ID\":4}}");

        Assert.Equal([1, 2], envelope.data.Select(h => h.Habit_ID));
        Assert.True(envelope.data[1].yesorno);
        Assert.Equal("unset", envelope.data[0].yesorno_text);
        Assert.Equal("m", Assert.Single(envelope.more).name);
        Assert.Equal(4, envelope.single.Habit_ID);
        // An empty name and not "initial": a nested object is built anew instead of being filled
        // into the one already there.
        Assert.Equal("", envelope.single.name);
        Assert.Equal(7, envelope.count);
    }

    [Fact]
    public void EmptyArrayAndNulls_LeaveUsableDefaults()
    {
        var envelope = json.FromJson<Envelope>("{\"data\":[],\"more\":null,\"single\":null}");
        var habit = json.FromJson<Habit>("{\"name\":null}");

        Assert.Empty(envelope.data);
        Assert.Empty(envelope.more);
        // With null in place of an object the initial record stays, in contrast to the nested
        // object above, which replaces it.
        Assert.Equal("initial", envelope.single.name);
        Assert.Equal("", habit.name);
    }

    // A reply such as {"data":[null]}: a null element is no record, so it is left out and the rest are kept.
    [Theory]
    [InlineData("{\"data\":[null]}", new int[0], new string[0])]
    [InlineData("{\"data\":[null,{\"Habit_ID\":1},null,{\"Habit_ID\":2}],\"more\":[null,{\"name\":\"m\"},null]}", new[] { 1, 2 }, new[] { "m" })]
    [InlineData("{\"data\":[{\"Habit_ID\":3,\"name\":null}],\"more\":[null]}", new[] { 3 }, new string[0])]
    public void NullElements_AreLeftOutOfListsAndArrays(string text, int[] ids, string[] names)
    {
        var envelope = json.FromJson<Envelope>(text);

        Assert.Equal(ids, envelope.data.Select(h => h.Habit_ID));
        Assert.Equal(names, envelope.more.Select(h => h.name));
        Assert.All(envelope.data, h => Assert.Equal("", h.name));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("\"1\"", true)]
    [InlineData("\"0\"", false)]
    [InlineData("\"true\"", true)]
    [InlineData("\"false\"", false)]
    public void YesNo_AcceptsBooleansAndOneOrZero(string value, bool expected)
    {
        // The value is put into the text as it stands, so the quoted cases reach the mapper as
        // JSON strings and the others as bare literals.
        Assert.Equal(expected, json.FromJson<Flag>("{\"yesorno\":" + value + "}").yesorno);
    }

    /// <summary>
    /// Each case fails for its own reason: 2 is neither one nor zero, 1.5 is not whole, and
    /// 99999999999 is above the int limit of 2147483647. A null is refused for a number, although a
    /// text member would keep its default.
    /// </summary>
    [Theory]
    [InlineData("{\"yesorno\":2}")]
    [InlineData("{\"yesorno\":\"yes\"}")]
    [InlineData("{\"Habit_ID\":\"twelve\"}")]
    [InlineData("{\"Habit_ID\":1.5}")]
    [InlineData("{\"Habit_ID\":99999999999}")]
    [InlineData("{\"Habit_ID\":null}")]
    [InlineData("{\"name\":{}}")]
    public void ValueThatFitsNoField_Throws(string text)
    {
        Assert.Throws<JsonMapException>(() => json.FromJson<Habit>(text));
    }

    [Fact]
    public void NumbersAsStrings_AndTextAsNumber_AreAccepted()
    {
        var habit = json.FromJson<Habit>("{\"Habit_ID\":\"42\",\"data1\":\"-2.25\",\"name\":-3.5,\"yesorno_text\":12}");

        Assert.Equal(42, habit.Habit_ID);
        Assert.Equal(-2.25f, habit.data1);
        // A number read into a text member keeps its written form, so -3.5 becomes "-3.5".
        Assert.Equal("-3.5", habit.name);
        Assert.Equal("12", habit.yesorno_text);
    }

    /// <summary>
    /// Several of these are valid JSON, but only an object is accepted at the top level, and
    /// nothing may follow it, even when the object itself could be read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[]")]
    [InlineData("[{\"Habit_ID\":1}]")]
    [InlineData("5")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("Incorrect password")]
    [InlineData("{")]
    [InlineData("{\"Habit_ID\":}")]
    [InlineData("{\"Habit_ID\":1} trailing")]
    public void TextThatIsNotOneJsonObject_Throws(string text)
    {
        Assert.Throws<JsonMapException>(() => json.FromJson<Habit>(text));
    }

    [Fact]
    public void Output_IsCompactInDeclarationOrder_BaseMembersFirst()
    {
        var record = new Derived { zeta = 1, alpha = "é<&>\"", middle = true, items = [new Habit { Habit_ID = 2 }], Prop = 0.5 };

        // The accented letter and <, & and > are written as they are, and only the quote is
        // escaped. The inherited members, with the property among them, come before own.
        Assert.Equal(
            "{\"zeta\":1,\"alpha\":\"é<&>\\\"\",\"middle\":true,"
            + "\"items\":[{\"Habit_ID\":2,\"yesorno_text\":\"unset\",\"yesorno\":false,\"data1\":1.5,\"name\":\"\"}],\"Prop\":0.5,\"own\":3}",
            json.ToJson(record));
    }

    [Fact]
    public void WrittenRecord_ReadsBackTheSame()
    {
        var record = new Envelope { data = [new Habit { Habit_ID = 5, yesorno = true, data1 = 0.1f, name = "a\nb" }], count = -1 };

        var back = json.FromJson<Envelope>(json.ToJson(record));

        // Envelope has no equality of its own, so the two records are compared by their written
        // text. The checks after it make sure that 0.1f and the line break were not lost in both
        // texts alike.
        Assert.Equal(json.ToJson(record), json.ToJson(back));
        Assert.Equal(0.1f, back.data[0].data1);
        Assert.Equal("a\nb", back.data[0].name);
    }
}
