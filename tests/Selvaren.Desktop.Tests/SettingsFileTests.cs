/*
 * Checks how settings are read from a JSON file together with command-line arguments, for content
 * that cannot be parsed and for content that can. Each test writes its own temporary file, which
 * is deleted on disposal.
 */
using Selvaren.App.Core;

namespace Selvaren.Desktop.Tests;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID keeps cases from sharing a file.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), "selvaren-settings-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(file);

    [Theory]
    [InlineData("""{"errorReportAddress": "help@""")]
    [InlineData("""{"errorReportAddress": "help@example.test",}}""")]
    [InlineData("\u0001\u0002 not json")]
    public void A_settings_file_that_cannot_be_read_is_passed_over_and_the_command_line_still_counts(string content)
    {
        File.WriteAllText(file, content);

        var settings = AppHost.ReadSettings(["--developmentBaseUrl", "http://127.0.0.1:9"], file, out var unreadable);

        Assert.NotNull(unreadable);
        // Falls back to the value a fresh settings object has, not to part of the broken text.
        Assert.Equal(new AppSettings().errorReportAddress, settings.errorReportAddress);
        Assert.Equal("http://127.0.0.1:9", settings.developmentBaseUrl);
        // Reading must leave the unreadable file as it was.
        Assert.Equal(content, File.ReadAllText(file));
    }

    [Fact]
    public void A_readable_settings_file_is_used()
    {
        File.WriteAllText(file, """{"errorReportAddress": "help@example.test"}""");

        Assert.Equal("help@example.test", AppHost.ReadSettings([], file, out var unreadable).errorReportAddress);
        Assert.Null(unreadable);
    }
}
