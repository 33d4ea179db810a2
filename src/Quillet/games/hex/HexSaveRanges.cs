using System.Globalization;
using Quillet.Platform;

namespace Quillet.Games.Hex;

/// <summary>
/// The hex game's stored keys as the scene finds them when it starts. A hand-edited or damaged profile can hold
/// any value: a state no play writes, a negative score or charge count, a tutorial step past the last one, or a
/// saved board this game cannot have written would start a game with impossible numbers, or one that cannot go on.
/// Each key is checked once here, before anything reads it, and every fix is one log line: a count is clamped, so
/// the player keeps what can be kept; a choice goes back to its default; a board that cannot be read means there
/// is no saved game to resume, and a group or undo snapshot that cannot be read is dropped (a new group is drawn,
/// undo waits for the next placement).
/// </summary>
public static class HexSaveRanges
{
    private enum Fix { Clamp, Default }

    private readonly record struct Rule(string Key, int Min, int Max, Fix Fix, int Default);

    private static readonly Rule[] Rules =
    {
        new(GameManager.GameStateKey, (int)GameManager.States.Start, (int)GameManager.States.GameOver, Fix.Default, 0),
        new(GameManager.ReviveKey, 0, 1, Fix.Default, 0),
        new(ScoreManager.LastScoreKey, 0, int.MaxValue, Fix.Clamp, 0),
        new(GameManager.TipStatusKey, 0, TutorialRules.Tip3Completed, Fix.Clamp, 0),
        new(UndoController.UndoKey, 0, int.MaxValue, Fix.Clamp, 0),
        new(UndoController.UndoUsedKey, 0, 1, Fix.Default, 0),
    };

    /// <summary>Brings every hex key into its range; returns the keys it changed.</summary>
    public static IReadOnlyList<string> Apply(IKeyValueStore store, ILogSink log)
    {
        var changed = new List<string>();
        void Say(string key, string what)
        {
            changed.Add(key);
            log.Write($"hex: {key} {what}");
        }

        foreach (var r in Rules)
        {
            if (!store.HasKey(r.Key)) continue;
            if (!HoldsInt(store, r.Key))
            {
                // a text where a number belongs reads as the default anyway: say so, and let it go
                store.DeleteKey(r.Key);
                Say(r.Key, $"is not a number; back to its default {Text(r.Default)}");
                continue;
            }
            int v = store.GetInt(r.Key, r.Default);
            if (v >= r.Min && v <= r.Max) continue;
            int now = r.Fix == Fix.Clamp ? Math.Clamp(v, r.Min, r.Max) : r.Default;
            store.SetInt(r.Key, now);
            Say(r.Key, $"was {Text(v)}, outside {RangeText(r.Min, r.Max)}; " +
                (r.Fix == Fix.Clamp ? "now " : "back to its default ") + Text(now));
        }

        int state = store.GetInt(GameManager.GameStateKey);
        bool resuming = state is (int)GameManager.States.Play or (int)GameManager.States.Pause;
        if (resuming)
        {
            // an empty board is a game interrupted before its first rest; a text that does not read is no game at all
            var board = TextOf(store, HexGridManager.HexGridKey);
            if (board is null || board.Length > 0 && !new HexBoard().TryLoadGridString(board))
            {
                store.SetInt(GameManager.GameStateKey, (int)GameManager.States.Start);
                store.SetString(HexGridManager.HexGridKey, "");
                store.SetString(HexGridManager.HexGroupKey, "");
                Say(HexGridManager.HexGridKey, "cannot be read; there is no saved game to resume, a fresh game starts");
                resuming = false;
            }
        }
        if (resuming)
        {
            var group = TextOf(store, HexGridManager.HexGroupKey);
            if (group is null || group.Length > 0 && HexBoard.ParseGroupString(group) == null)
            {
                store.SetString(HexGridManager.HexGroupKey, "");
                Say(HexGridManager.HexGroupKey, (group is null ? "is not a text" : $"\"{Clip(group)}\" is not three or four numbers 1 to 9") +
                    "; a new group is drawn");
            }
            // the box cannot have been emptied at a score above the one the game resumes with
            int score = store.GetInt(ScoreManager.LastScoreKey);
            if (store.HasKey(SurpriseBoxRules.ScoreKey) && HoldsInt(store, SurpriseBoxRules.ScoreKey))
            {
                int box = store.GetInt(SurpriseBoxRules.ScoreKey);
                if (box < 0 || box > score)
                {
                    store.SetInt(SurpriseBoxRules.ScoreKey, 0);
                    Say(SurpriseBoxRules.ScoreKey, $"was {Text(box)}, outside {RangeText(0, score)}; back to its default 0");
                }
            }
        }

        var savedGrid = TextOf(store, UndoController.SavedHexGridKey);
        var savedGroup = TextOf(store, UndoController.SavedHexGroupKey);
        if (savedGrid is null || savedGroup is null ||
            (savedGrid.Length > 0 || savedGroup.Length > 0) && UndoSnapshot.Parse(savedGrid, savedGroup) == null)
        {
            store.SetString(UndoController.SavedHexGridKey, "");
            store.SetString(UndoController.SavedHexGroupKey, "");
            store.SetString(UndoController.UndoBoardKey, "");
            Say(UndoController.SavedHexGridKey, "and " + UndoController.SavedHexGroupKey + " cannot be read; undo waits for the next placement");
        }
        return changed;
    }

    // the store answers a read of the wrong kind with the default it is given: two defaults tell the kinds apart
    private static bool HoldsInt(IKeyValueStore store, string key) =>
        store.GetInt(key, 1) != 1 || store.GetInt(key, 2) != 2;

    /// <summary>The stored text, "" when there is none, null when the key holds something else.</summary>
    private static string? TextOf(IKeyValueStore store, string key) =>
        !store.HasKey(key) || store.GetString(key, "a") != "a" || store.GetString(key, "b") != "b" ? store.GetString(key) : null;

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string RangeText(int min, int max) =>
        max == int.MaxValue ? $"{Text(min)} or more" : $"{Text(min)} to {Text(max)}";

    // a log line names a damaged value, it does not copy a page of it
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
