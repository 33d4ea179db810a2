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

/// <summary>Something about saving that the player should hear of, once.</summary>
public readonly record struct StoreNotice(StoreNoticeKind Kind, string Reason);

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
