using System.Globalization;

namespace Quillmark.Pegwise;

// Steps: the player's actions as values.
//
// A PuzzleStep is one thing the player can do to a board: move a block into the empty slot beside it
// (`move ID`), turn a block (`turn ID`), push or pull a pin (`pin INDEX`, a toggle) or move a slider
// (`slider ID ROW`, the block's own row 0 to 2). Block ids are the slot index the block's token stood
// at in the level string; pin indices are the game screen's 0 to 23. ToString gives that text form and
// TryParse reads it back (one space between the words, plain decimal numbers).
//
// PuzzleLogic answers and plays steps:
//   GetLegalSteps(list)   fills the list with every step the rules allow now (slot order: move, turn,
//                         sliders of each block; then the pins in the order the level activates them)
//   IsStepLegal(step)     whether the rules allow that step now
//   ApplyStep(step)       plays it through the same operation the presented block, pin or slider calls
//                         (OnBlockMove, OnBlockRotate, OnPinExtended, OnSliderMove); false, and nothing
//                         changes, when it is not allowed
//   TakeSnapshot()        the exact state: slot order, turns, slider positions, pins, move count
//   RestoreSnapshot(s)    puts that state back (and tells the pieces and the listener, like a step does)
// Every step played on a logic that has a StepHistory goes into it (see StepHistory.cs).
// PuzzleSolver (Puzzle/Solving) searches a shortest solution on the same steps.

public enum EPuzzleStepKind
{
    Move,
    Turn,
    Pin,
    Slider,
}

/// <summary>One action of the player: <c>move 2</c>, <c>turn 3</c>, <c>pin 5</c> or <c>slider 2 0</c>.</summary>
public readonly record struct PuzzleStep(EPuzzleStepKind Kind, int Id, int Row = 0)
{
    public static PuzzleStep Move(int blockId) => new(EPuzzleStepKind.Move, blockId);

    public static PuzzleStep Turn(int blockId) => new(EPuzzleStepKind.Turn, blockId);

    public static PuzzleStep Pin(int pinIndex) => new(EPuzzleStepKind.Pin, pinIndex);

    public static PuzzleStep Slider(int blockId, int rowIndex) => new(EPuzzleStepKind.Slider, blockId, rowIndex);

    /// <summary>Block moves and turns count as moves; pins and sliders are free.</summary>
    public bool CountsAsMove => Kind is EPuzzleStepKind.Move or EPuzzleStepKind.Turn;

    public override string ToString() => Kind switch
    {
        EPuzzleStepKind.Move => string.Create(CultureInfo.InvariantCulture, $"move {Id}"),
        EPuzzleStepKind.Turn => string.Create(CultureInfo.InvariantCulture, $"turn {Id}"),
        EPuzzleStepKind.Pin => string.Create(CultureInfo.InvariantCulture, $"pin {Id}"),
        _ => string.Create(CultureInfo.InvariantCulture, $"slider {Id} {Row}"),
    };

    /// <summary>
    /// Reads the text form: a kind word, one space, a number (and for a slider one more space and the
    /// row). Numbers are plain decimal digits that fit an int; a slider row is 0 to 2. Nothing else may
    /// stand before, between or after. Whether the step is legal on a board is the logic's question.
    /// </summary>
    public static bool TryParse(string? text, out PuzzleStep step)
    {
        step = default;
        if (text == null)
            return false;
        var span = text.AsSpan();
        var space = span.IndexOf(' ');
        if (space <= 0)
            return false;
        var word = span[..space];
        var rest = span[(space + 1)..];
        EPuzzleStepKind kind;
        if (word.SequenceEqual("move"))
            kind = EPuzzleStepKind.Move;
        else if (word.SequenceEqual("turn"))
            kind = EPuzzleStepKind.Turn;
        else if (word.SequenceEqual("pin"))
            kind = EPuzzleStepKind.Pin;
        else if (word.SequenceEqual("slider"))
            kind = EPuzzleStepKind.Slider;
        else
            return false;

        var row = 0;
        if (kind == EPuzzleStepKind.Slider)
        {
            var second = rest.IndexOf(' ');
            if (second < 0 || !TryNumber(rest[(second + 1)..], out row) || row > 2)
                return false;
            rest = rest[..second];
        }
        if (!TryNumber(rest, out var id))
            return false;
        step = new PuzzleStep(kind, id, row);
        return true;
    }

    private static bool TryNumber(ReadOnlySpan<char> digits, out int value)
    {
        value = 0;
        if (digits.IsEmpty)
            return false;
        foreach (var c in digits)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
