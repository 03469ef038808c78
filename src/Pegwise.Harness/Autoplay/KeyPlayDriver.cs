using System.Collections;
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Harness;

/// <summary>Which input the self-player uses.</summary>
public enum EAutoPlayInput
{
    Mouse,
    Keyboard,
    Gamepad,
}

/// <summary>
/// The self-player's hands on the keys or on a gamepad: it turns "press this control" and a planned step
/// into key taps (through <see cref="Input"/>, where the window's keys arrive) or gamepad readings (through
/// a <see cref="GamepadFeed"/>, as the window's gamepad poller gives them), and watches the focus and the
/// board's cursor answer. It never touches the pointer.
/// </summary>
public sealed class KeyPlayDriver
{
    /// <summary>Most taps to bring the focus or the cursor where they are wanted.</summary>
    private const int MAX_TAPS = 80;

    private readonly EAutoPlayInput _input;
    private readonly GamepadFeed _pad = new();
    private GamepadState _padState;
    private readonly Action<string> _fail;

    public KeyPlayDriver(EAutoPlayInput input, Action<string> fail)
    {
        if (input == EAutoPlayInput.Mouse)
            throw new ArgumentException("The mouse needs no key driver.", nameof(input));
        _input = input;
        _fail = fail;
    }

    private bool Pad => _input == EAutoPlayInput.Gamepad;

    // ---- taps --------------------------------------------------------------------------------

    private IEnumerator Tap(Key key, Key padKey)
    {
        yield return Hold(Pad ? padKey : key, true);
        yield return Hold(Pad ? padKey : key, false);
    }

    private IEnumerator Hold(Key key, bool down)
    {
        if (Input.IsPadKey(key))
        {
            _padState.Set(key, down);
            _pad.Feed(_padState);
        }
        else if (down)
        {
            Input.InjectKeyDown(key);
        }
        else
        {
            Input.InjectKeyUp(key);
        }
        yield return null;
    }

    /// <summary>The first key after the pointer only shows the ring; this is that key.</summary>
    private IEnumerator Reveal()
    {
        if (Focus.RingVisible)
            yield break;
        yield return Tap(Key.Tab, Key.PadUp);
        yield return null;
    }

    // ---- controls ----------------------------------------------------------------------------

    /// <summary>Brings the focus to <paramref name="target"/> (Tab, or the D-pad towards it) and presses it with Enter or A.</summary>
    public IEnumerator Press(GameObject target)
    {
        yield return FocusOn(c => c.GameObject == target, target.Name);
        if (IsFocused(c => c.GameObject == target))
            yield return Tap(Key.Enter, Key.PadA);
    }

    private static bool IsFocused(Func<Component, bool> wanted) => Focus.Current is { } c && !c.IsDestroyed && wanted(c);

    private IEnumerator FocusOn(Func<Component, bool> wanted, string what)
    {
        yield return Reveal();
        var vertical = true;
        for (var taps = 0; taps < MAX_TAPS && !IsFocused(wanted); taps++)
        {
            if (!Pad)
            {
                yield return Tap(Key.Tab, Key.PadDown);
                continue;
            }
            var target = Focus.Candidates().FirstOrDefault(wanted);
            var from = Focus.Current;
            if (target == null || from == null)
            {
                yield return null;
                continue;
            }
            var v = Focus.CentreOf(target) - Focus.CentreOf(from);
            // Try the longer way first; when the focus did not move, the other one.
            var useVertical = MathF.Abs(v.Y) >= MathF.Abs(v.X) ? vertical : !vertical;
            var key = useVertical ? (v.Y > 0 ? Key.PadUp : Key.PadDown) : (v.X > 0 ? Key.PadRight : Key.PadLeft);
            if ((useVertical ? v.Y : v.X) == 0f)
                key = v.Y != 0f ? (v.Y > 0 ? Key.PadUp : Key.PadDown) : (v.X > 0 ? Key.PadRight : Key.PadLeft);
            yield return Tap(key, key);
            if (ReferenceEquals(Focus.Current, from))
                vertical = !vertical;
        }
        if (!IsFocused(wanted))
            _fail($"the focus did not reach {what}");
    }

    // ---- the board ---------------------------------------------------------------------------

    /// <summary>Plays one planned step on the board by keys or buttons and waits for the board to show it.</summary>
    public IEnumerator PerformStep(Screen_Game screen, PuzzleStep step, string what, Func<Func<bool>, string, IEnumerator> waitFor)
    {
        var logic = screen.m_PuzzleLogic!;
        var cursor = screen.m_BoardCursor;
        if (cursor == null)
        {
            _fail(what + ": the board has no cursor");
            yield break;
        }
        yield return FocusOn(c => c == cursor, "the board");
        var slot = step.Kind == EPuzzleStepKind.Pin ? BoardCursor.SlotBesidePin(step.Id) : logic.GetIndexForBlockId(step.Id);
        // A pin beside the free slot is picked from the block across the row.
        if (step.Kind == EPuzzleStepKind.Pin && !cursor.IsBlockAt(slot))
            slot ^= 1;
        yield return CursorTo(cursor, slot, what);
        if (cursor.m_CursorSlot != slot)
            yield break;
        switch (step.Kind)
        {
            case EPuzzleStepKind.Move:
            {
                var direction = logic.GetBlockAllowedMoveDirection(step.Id);
                if (direction == EBlockMoveDirection.None)
                {
                    _fail(what + ": the block may not move");
                    yield break;
                }
                var arrow = ArrowKey(direction, pad: Pad);
                if (Pad)
                {
                    yield return Tap(Key.PadA, Key.PadA);
                    yield return Tap(arrow, arrow);
                }
                else
                {
                    yield return Hold(Key.Shift, true);
                    yield return Tap(arrow, arrow);
                    yield return Hold(Key.Shift, false);
                }
                yield return waitFor(() => logic.GetIndexForBlockId(step.Id) != slot, what + ": the block did not move");
                break;
            }
            case EPuzzleStepKind.Turn:
            {
                var rotated = logic.GetBlockById(step.Id)?.m_Rotated;
                yield return Tap(Key.T, Key.PadX);
                yield return waitFor(() => logic.GetBlockById(step.Id)?.m_Rotated != rotated, what + ": the block did not turn");
                yield return new WaitSeconds(AutoPlayer.TURN_SECONDS);
                break;
            }
            case EPuzzleStepKind.Slider:
            {
                var slider = cursor.CursorBlock()?.m_Sliders.ElementAtOrDefault(step.Row).Alive();
                if (slider == null)
                {
                    _fail(what + ": the block has no slider in that row");
                    yield break;
                }
                var position = logic.GetSliderPosition(step.Id, step.Row);
                if (Pad)
                {
                    yield return Tap(Key.PadLeftTrigger, Key.PadLeftTrigger);
                    var index = cursor.SlidersByScreenRow().IndexOf(slider);
                    for (var i = 0; i < index; i++)
                        yield return Tap(Key.PadDown, Key.PadDown);
                    yield return Tap(Key.PadA, Key.PadA);
                }
                else
                {
                    var screenRow = Enumerable.Range(0, 3).FirstOrDefault(r => cursor.SliderOnScreenRow(r) == slider);
                    yield return Tap(Key.Digit1 + screenRow, Key.PadA);
                }
                yield return waitFor(() => logic.GetSliderPosition(step.Id, step.Row) != position, what + ": the slider did not move");
                break;
            }
            default:
            {
                var pin = (uint)step.Id < (uint)screen.m_Pins.Count ? screen.m_Pins[step.Id] : null;
                var index = pin == null ? -1 : cursor.LitPinsBeside().IndexOf(pin);
                if (pin == null || index < 0)
                {
                    _fail(what + ": the pin is not lit in a row with a block");
                    yield break;
                }
                var extended = logic.IsPinExtended(step.Id);
                yield return Tap(Key.P, Key.PadRightTrigger);
                for (var i = 0; i < index; i++)
                    yield return Tap(Key.Down, Key.PadDown);
                yield return Tap(Key.Enter, Key.PadA);
                yield return waitFor(() => logic.IsPinExtended(step.Id) != extended, what + ": the pin did not move");
                yield return waitFor(() => pin.m_PopOutTween.Alive()?.Enabled != true, what + ": the pin did not come to rest");
                break;
            }
        }
    }

    /// <summary>Ends the level: E on the keyboard; on the gamepad A on the end button, which takes the focus once it is lit.</summary>
    public IEnumerator EndLevel(Screen_Game screen)
    {
        if (Pad && screen.m_SpriteEndButton is { } endButton)
            yield return Press(endButton.GameObject);
        else
            yield return Tap(Key.E, Key.PadA);
    }

    /// <summary>Walks the cursor to <paramref name="slot"/>: across first where the row's other slot holds a block, else up or down.</summary>
    private IEnumerator CursorTo(BoardCursor cursor, int slot, string what)
    {
        for (var taps = 0; taps < MAX_TAPS && cursor.m_CursorSlot != slot && cursor.m_CursorSlot >= 0; taps++)
        {
            var at = cursor.m_CursorSlot;
            EBlockMoveDirection direction;
            if (at / 2 == slot / 2)
                direction = (slot & 1) == 1 ? EBlockMoveDirection.Right : EBlockMoveDirection.Left;
            else if ((at & 1) != (slot & 1) && cursor.IsBlockAt(at ^ 1))
                direction = (slot & 1) == 1 ? EBlockMoveDirection.Right : EBlockMoveDirection.Left;
            else
                direction = slot / 2 < at / 2 ? EBlockMoveDirection.Up : EBlockMoveDirection.Down;
            var key = ArrowKey(direction, pad: Pad);
            yield return Tap(key, key);
        }
        if (cursor.m_CursorSlot != slot)
            _fail($"{what}: the cursor did not reach slot {slot}");
    }

    private static Key ArrowKey(EBlockMoveDirection direction, bool pad) => direction switch
    {
        EBlockMoveDirection.Up => pad ? Key.PadUp : Key.Up,
        EBlockMoveDirection.Down => pad ? Key.PadDown : Key.Down,
        EBlockMoveDirection.Left => pad ? Key.PadLeft : Key.Left,
        _ => pad ? Key.PadRight : Key.Right,
    };

    /// <summary>Takes the last step back: Ctrl+Z, or the gamepad's left shoulder.</summary>
    public IEnumerator Undo()
    {
        if (Pad)
        {
            yield return Tap(Key.PadLeftShoulder, Key.PadLeftShoulder);
            yield break;
        }
        yield return CtrlZ();
    }

    /// <summary>Ctrl+Z through the keys' input, where the window feeds real key presses.</summary>
    public static IEnumerator CtrlZ()
    {
        Input.InjectKeyDown(Key.Control);
        Input.InjectKeyDown(Key.Z);
        yield return null;
        Input.InjectKeyUp(Key.Z);
        Input.InjectKeyUp(Key.Control);
        yield return null;
    }

    /// <summary>Lets go of every gamepad button (at the end of a run).</summary>
    public void Release() => _pad.Disconnect();
}
