namespace Selvaren.Backend.Storage;

/// <summary>
/// The store's schema is newer than this build knows: a newer version wrote it, and this one must not write
/// into it (a version it lacks may have changed what its own statements rely on).
/// </summary>
public sealed class NewerSchemaException(int stored, int known) : Exception(
    $"The store's schema is version {stored}, newer than this build knows (version {known}): a newer version of " +
    "the backend wrote it. Start that version (or a later one) on it; this one leaves it as it is.")
{
    public int Stored => stored;
    public int Known => known;
}
