using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise;

namespace Pegwise.Tests.Puzzle;

/// <summary>Small builders for hand-made boards.</summary>
internal static class Boards
{
    /// <summary>A level string with limits 4 and 6, the given pin letters and one token per slot.</summary>
    public static string Level(int rows, string pinLetters, params string[] tokens) =>
        $"{rows}0406{BoardSetup.LETTERLOOKUP[pinLetters.Length]}{pinLetters}{string.Concat(tokens)}";

    public static PuzzleLogic Logic(string levelString) => Logic(levelString, out _);

    public static PuzzleLogic Logic(string levelString, out CountingListener listener)
    {
        listener = new CountingListener();
        return new PuzzleLogic(BoardSetup.CreateFromLevelString(levelString), listener);
    }
}

internal sealed class CountingListener : IPuzzleListener
{
    public int Calls { get; private set; }

    public Action? OnUpdate { get; set; }

    public void OnPuzzleUpdated()
    {
        Calls++;
        OnUpdate?.Invoke();
    }
}
