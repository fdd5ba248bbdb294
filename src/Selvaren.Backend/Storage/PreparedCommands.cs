using System.Data.Common;

namespace Selvaren.Backend.Storage;

/// <summary>
/// The commands of one long-lived connection, each compiled once and run again with new parameters:
/// parsing a statement costs more than most of the statements this backend runs.
/// </summary>
public sealed class PreparedCommands(DbConnection connection) : IDisposable
{
    // The statements are the code's own constants; the bound only guards against text built at run time.
    private const int Limit = 256;
    private readonly Dictionary<string, DbCommand> _byText = new(StringComparer.Ordinal);

    /// <summary>The kept command for <paramref name="text"/> with no parameters, or null once the set is full.</summary>
    public DbCommand? Take(string text)
    {
        if (_byText.TryGetValue(text, out var kept))
        {
            kept.Parameters.Clear();
            return kept;
        }
        if (_byText.Count >= Limit) return null;
        var command = connection.CreateCommand();
        command.CommandText = text;
        try
        {
            // Without it the driver compiles the text again on every run, kept command or not.
            command.Prepare();
        }
        catch
        {
            command.Dispose();
            throw;
        }
        _byText.Add(text, command);
        return command;
    }

    public void Dispose()
    {
        foreach (var command in _byText.Values) command.Dispose();
        _byText.Clear();
    }
}
