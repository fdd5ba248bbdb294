/*
 * Exercises the SQLite-backed preferences store through its public calls against a database file
 * in a temporary folder. xUnit builds a new instance of the class for each test case, so cases
 * don't see each other's data. Durability is checked by opening a second SqlitePreferences on the
 * same path, sometimes after disposing the first and sometimes while it is still open. The small
 * text formats in the inline data are turned into calls by Write and Read, and Shown turns the
 * store's contents back into text for comparison.
 */
using System.Globalization;

namespace Selvaren.Platform.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// The path includes a "nested" folder that no test here creates itself. Each use yields the
    /// same path, which is what lets a second store in a test reopen the first one's data.
    /// </summary>
    private string StoreFile => temp.File("nested/prefs.sqlite");

    public void Dispose() => temp.Dispose();

    // writes: space-separated "type:value" written in turn to key "k"; then one read of "k" with the reader's default.
    [Theory]
    [InlineData("i:7", "i", "0", "7")]
    [InlineData("f:2.5", "f", "0", "2.5")]
    [InlineData("s:hello", "s", "", "hello")]
    [InlineData("f:1.5", "i", "0", "0")]
    [InlineData("f:1.5", "i", "42", "42")]
    [InlineData("i:7", "f", "0.5", "0.5")]
    [InlineData("i:7", "s", "dflt", "dflt")]
    [InlineData("s:7", "i", "0", "0")]
    [InlineData("i:7 f:2.5", "f", "0", "2.5")]
    [InlineData("i:7 f:2.5", "i", "0", "0")]
    [InlineData("s:x i:-3", "i", "0", "-3")]
    [InlineData("s:x i:-3", "s", "", "")]
    [InlineData("i:1 i:2", "i", "0", "2")]
    [InlineData("", "i", "9", "9")]
    public void Read_GivesStoredValueOnlyForTheWrittenType(string writes, string readType, string readerDefault, string expected)
    {
        using var prefs = new SqlitePreferences(StoreFile);
        // RemoveEmptyEntries makes the "" case perform no writes at all; without it Split would
        // return one empty string, and the slice in Write would throw.
        foreach (var write in writes.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Write(prefs, "k", write);

        // The last write decides both value and type. After "i:7 f:2.5" a float read gives 2.5,
        // while an int read gives the reader's default 0 and not the earlier 7.
        Assert.Equal(expected, Read(prefs, "k", readType, readerDefault));
        // A key counts as present whatever type it holds, so this is also true in the rows where
        // the typed read fell back to its default.
        Assert.Equal(writes.Length > 0, prefs.HasKey("k"));
    }

    [Fact]
    public void Keys_AreCaseSensitive()
    {
        using var prefs = new SqlitePreferences(StoreFile);
        prefs.SetString("returnToScene", "a");
        prefs.SetString("returntoscene", "b");

        Assert.Equal("a", prefs.GetString("returnToScene"));
        Assert.Equal("b", prefs.GetString("returntoscene"));
        // A third spelling that was never written must miss, which a lookup ignoring case would
        // not do.
        Assert.False(prefs.HasKey("RETURNTOSCENE"));
    }

    [Fact]
    public void Delete_RemovesOneKeyOrAll_AndStaysDeletedAfterReopen()
    {
        using (var prefs = new SqlitePreferences(StoreFile))
        {
            prefs.SetInt("a", 1);
            prefs.SetFloat("b", 2f);
            prefs.SetString("c", "3");
            prefs.DeleteKey("b");
            // Deleting a key that was never written must pass without an exception and leave the
            // others alone.
            prefs.DeleteKey("never-written");
            Assert.False(prefs.HasKey("b"));
            // With no default given, a float read of a deleted key yields 0.
            Assert.Equal(0f, prefs.GetFloat("b"));
            Assert.Equal(["a", "c"], prefs.Entries().Select(e => e.Key));
        }
        using (var reopened = new SqlitePreferences(StoreFile))
        {
            Assert.Equal(["a", "c"], reopened.Entries().Select(e => e.Key));
            reopened.DeleteAll();
            Assert.Empty(reopened.Entries());
        }
        // A third opening shows that DeleteAll reached the file and did not just empty the open
        // store's view.
        using var again = new SqlitePreferences(StoreFile);
        Assert.Empty(again.Entries());
        Assert.False(again.HasKey("a"));
    }

    [Fact]
    public void Reopen_KeepsValuesAndTypesExactly()
    {
        using (var prefs = new SqlitePreferences(StoreFile))
        {
            prefs.SetInt("max", int.MaxValue);
            prefs.SetInt("min", int.MinValue);
            prefs.SetFloat("tenth", 0.1f);
            prefs.SetFloat("nan", float.NaN);
            prefs.SetString("text", "é & \"quotes\"\nline");
            prefs.SetString("empty", "");
        }
        using var reopened = new SqlitePreferences(StoreFile);

        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        // Comparing bit patterns demands the identical float after the round trip, with no
        // tolerance for a value rounded on its way through storage.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(reopened.GetFloat("tenth")));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal("é & \"quotes\"\nline", reopened.GetString("text"));
        // An empty string is a stored value, distinct from a missing key.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("x", reopened.GetString("missing", "x"));
        // "text" holds a string, so the int read gives the default 0 after a reopen too: the type
        // is kept along with the value.
        Assert.Equal(0, reopened.GetInt("text"));
        // Entries come back ordered by key, not by time of writing ("empty" was written last and
        // is listed first), with numbers as culture-independent text.
        Assert.Equal(
            [new("empty", PreferenceType.String, ""), new("max", PreferenceType.Int, "2147483647"), new("min", PreferenceType.Int, "-2147483648"),
             new("nan", PreferenceType.Float, "NaN"), new("tenth", PreferenceType.Float, "0.1"), new PreferenceEntry("text", PreferenceType.String, "é & \"quotes\"\nline")],
            reopened.Entries());
    }

    [Fact]
    public void Write_IsOnDiskBeforeItReturns_WithoutDispose()
    {
        // The first store is never disposed, as when the process is killed; a second opener must see every write.
        var abandoned = new SqlitePreferences(StoreFile);
        abandoned.SetInt("dbuserid", 12);
        abandoned.SetFloat("JCP", 33.5f);
        abandoned.SetString("VideoUrl", "film");

        // Opened while the first store still holds the file, so these values can only have come
        // from what was already written out.
        using var other = new SqlitePreferences(StoreFile);
        Assert.Equal(12, other.GetInt("dbuserid"));
        Assert.Equal(33.5f, other.GetFloat("JCP"));
        Assert.Equal("film", other.GetString("VideoUrl"));
    }

    // A batch runs its steps in order: later steps see earlier ones, a delete-all clears only what came before.
    [Theory]
    [InlineData("a=1 b=2", "a=1 b=2 old=7")]
    [InlineData("a=1 -a b=2", "b=2 old=7")]
    [InlineData("-old a=5", "a=5")]
    [InlineData("a=1 * c=3", "c=3")]
    [InlineData("a=1 a=9", "a=9 old=7")]
    public void WriteTogether_AppliesTheBatchInOrder_AndKeepsItAfterReopen(string steps, string expected)
    {
        // "old" is stored before the batch, so the expected text shows whether the batch touched
        // earlier data. For "a=1 * c=3" the delete-all removes both old and a, and only c=3
        // remains.
        using (var prefs = new SqlitePreferences(StoreFile))
        {
            prefs.SetInt("old", 7);
            prefs.WriteTogether(batch =>
            {
                foreach (var step in steps.Split(' '))
                {
                    // Step syntax: "*" clears everything, "-old" deletes the key after the dash,
                    // and "a=5" sets a key of exactly one character to the number starting at
                    // index 2.
                    if (step == "*") batch.DeleteAll();
                    else if (step[0] == '-') batch.DeleteKey(step[1..]);
                    else batch.SetInt(step[..1], int.Parse(step[2..], CultureInfo.InvariantCulture));
                }
            });
            Assert.Equal(expected, Shown(prefs));
        }
        using var reopened = new SqlitePreferences(StoreFile);
        Assert.Equal(expected, Shown(reopened));
    }

    [Fact]
    public void WriteTogether_StoresNothing_WhenAnyStepFails_OnDiskOrInTheMirror()
    {
        using (var seed = new SqlitePreferences(StoreFile))
        {
            seed.SetInt("creditsGiven", 0);
            seed.SetString("kept", "x");
        }
        // The fault is planted after the seed store is closed and before the tested one opens.
        // Only "pluvosBalance" is refused, so the seeded keys can still be written.
        Selvaren.Testing.PlantedStoreFault.RefuseWritesOf(StoreFile, "pluvosBalance");
        using var prefs = new SqlitePreferences(StoreFile);

        // The refused key comes last, after a set and a delete that would succeed alone; both must
        // be undone along with it.
        Assert.ThrowsAny<Exception>(() => prefs.WriteTogether(b => b.SetInt("creditsGiven", 1).DeleteKey("kept").SetInt("pluvosBalance", 10)));
        // Here the failure comes from the caller's own callback and not from the database, after
        // one step has already been queued.
        Assert.ThrowsAny<Exception>(() => prefs.WriteTogether(b =>
        {
            b.SetInt("creditsGiven", 1);
            throw new InvalidOperationException("caller failed");
        }));

        // Checks the open store's own view first, then the file through a second store; a rollback
        // in only one of them would fail one of the two asserts.
        Assert.Equal("creditsGiven=0 kept=x", Shown(prefs));
        using var reopened = new SqlitePreferences(StoreFile);
        Assert.Equal("creditsGiven=0 kept=x", Shown(reopened));
        // The store stays usable after a refused batch.
        prefs.WriteTogether(b => b.SetInt("creditsGiven", 1));
        Assert.Equal(1, prefs.GetInt("creditsGiven"));
    }

    /// <summary>
    /// Relies on Entries being in key order, so expected strings must list their keys sorted, as in
    /// "a=1 b=2 old=7".
    /// </summary>
    private static string Shown(IPreferences prefs) => string.Join(' ', prefs.Entries().Select(e => e.Key + "=" + e.Value));

    [Fact]
    public void Reads_DoNotAllocate()
    {
        using var prefs = new SqlitePreferences(StoreFile);
        prefs.SetInt("i", 1);
        prefs.SetFloat("f", 1f);
        prefs.SetString("s", "x");
        // One pass before measuring keeps allocations that happen only on first use out of the
        // count.
        ReadAll(prefs);

        // The counter covers the current thread only, so tests running in parallel on other
        // threads don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 1000; n++) ReadAll(prefs);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Covers a hit for each type, a read of a string key as an int, and a lookup of a missing key,
    /// so the fallback paths are measured as well.
    /// </summary>
    private static void ReadAll(IPreferences prefs)
    {
        prefs.GetInt("i");
        prefs.GetFloat("f");
        prefs.GetString("s");
        prefs.GetInt("s");
        prefs.HasKey("missing");
    }

    /// <summary>
    /// Splits "f:2.5" into the type letter at index 0 and the value from index 2. Letters other
    /// than i and f store a string.
    /// </summary>
    private static void Write(IPreferences prefs, string key, string write)
    {
        var value = write[2..];
        switch (write[0])
        {
            case 'i': prefs.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
            case 'f': prefs.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)); break;
            default: prefs.SetString(key, value); break;
        }
    }

    /// <summary>
    /// Numbers are parsed and printed with the invariant culture, so 2.5 compares as "2.5" on a
    /// machine that writes decimals with a comma.
    /// </summary>
    private static string Read(IPreferences prefs, string key, string type, string readerDefault) => type switch
    {
        "i" => prefs.GetInt(key, int.Parse(readerDefault, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture),
        "f" => prefs.GetFloat(key, float.Parse(readerDefault, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture),
        _ => prefs.GetString(key, readerDefault),
    };
}
