namespace Quillet.Platform;

public enum StoreNoticeKind
{
    /// <summary>The session runs without saving (the profile could not be read, or is from a newer build).</summary>
    SavingOff,
    /// <summary>Saving has started failing; it is retried until it works again.</summary>
    WriteFailing,
    /// <summary>There is no folder to keep the profile in: nothing of this session is kept.</summary>
    NoDataFolder,
}

/// <summary>Why saving fails, in the few kinds a player can be told of in their own language.</summary>
public enum StoreFailure
{
    /// <summary>Anything else (the log has the system's own words).</summary>
    Other,
    /// <summary>The data folder or the profile may not be written (or read) by this user.</summary>
    PermissionDenied,
    /// <summary>No space left on the disk, or the user's quota is used up.</summary>
    DiskFull,
    /// <summary>The disk is mounted read-only.</summary>
    ReadOnly,
    /// <summary>The profile was written by a newer build, which this one must not overwrite.</summary>
    NewerProfile,
}

/// <summary>
/// Something about saving that the player should hear of, once. <see cref="Reason"/> is for the log, in the
/// store's and the system's words; the player is told <see cref="Failure"/> in their language.
/// </summary>
public readonly record struct StoreNotice(StoreNoticeKind Kind, string Reason, StoreFailure Failure = StoreFailure.Other);

/// <summary>How saving goes, for the game to tell the player (a store that keeps nothing on disk has none).</summary>
public interface IStoreHealth
{
    /// <summary>False when this session never writes (see <see cref="SavingOffReason"/>).</summary>
    bool SavingEnabled { get; }
    string? SavingOffReason { get; }
    /// <summary>Why the last write failed, or null after a good one.</summary>
    string? LastWriteError { get; }
    /// <summary>True when every change made so far is on disk.</summary>
    bool AllSaved { get; }
    /// <summary>The next notice not yet taken; each is given out once.</summary>
    bool TryTakeNotice(out StoreNotice notice);
}
