using System.Numerics;
using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// The board's keyboard and gamepad play. It is the board's stop in the focus order; while it holds the
/// focus the arrows (D-pad) move a cursor over the blocks, drawn as the focus ring. Shift with an arrow, or
/// Enter (A) and then an arrow, moves the block under the cursor; Space, T (X) turns it; 1, 2 and 3 move its
/// sliders by their row on screen (LT picks one with the arrows); P (RT) picks one of the lit pins beside it
/// (then across its row) with the arrows and Enter pushes it; E ends the level; R retries. When the end
/// button lights up while the board holds the focus, the focus moves to it, so Enter (A) ends the level.
/// Every action goes through the same handlers a touch reaches, so a move the rules refuse snaps back
/// exactly as a refused drag does.
/// </summary>
public class BoardCursor : Component, IFocusable, IFocusRingHost, IFocusKeyHandler
{
    public enum EMode
    {
        Cursor,

        /// <summary>Enter was pressed: the next arrow moves the block.</summary>
        Held,

        /// <summary>P: the arrows pick a lit pin beside the block.</summary>
        Pins,

        /// <summary>The gamepad's left trigger: the arrows pick a slider of the block.</summary>
        Sliders,
    }

    /// <summary>Board rows between slots above and below each other, in slot indices.</summary>
    private const int ROW_STRIDE = 2;

    /// <summary>Pins beside one slot; the top row's slots 0 and 1 have none.</summary>
    private const int PINS_PER_SLOT = 3;

    public Screen_Game? m_Screen;

    /// <summary>The slot the cursor stands on.</summary>
    public int m_CursorSlot = -1;

    public EMode m_Mode = EMode.Cursor;

    /// <summary>The picked pin or slider while picking.</summary>
    public int m_Choice;

    private PuzzleLogic? m_KnownLogic;
    private bool m_WasReady;

    // The ring asks for the picked pin or slider every frame: these lists are filled again, not made anew.
    private readonly List<Pin> m_LitPins = new();
    private readonly List<Slider> m_ScreenSliders = new();

    // ---- focus -------------------------------------------------------------------------------

    public bool CanFocus => LiveLogic() != null && CursorBlock() != null;

    public void FocusActivate() => OnFocusKey(FocusKey.Enter);

    public GameObject? RingObject => m_Mode switch
    {
        EMode.Pins => PickedPin()?.GameObject,
        EMode.Sliders => PickedSlider()?.GameObject,
        _ => CursorBlock()?.GameObject,
    };

    public Rect RingRect
    {
        get
        {
            var go = RingObject;
            if (go == null)
                return new Rect(0, 0, 0, 0);
            return go.GetComponent<TouchArea>()?.LocalRect ?? go.GetComponent<Widget>()?.LocalRect ?? new Rect(0, 0, 0, 0);
        }
    }

    public bool RingHeld => m_Mode != EMode.Cursor;

    public bool OnFocusKey(FocusKey key)
    {
        if (LiveLogic() == null)
            return false;
        switch (key)
        {
            case FocusKey.Enter:
                OnEnter();
                return true;
            case FocusKey.Space:
                Turn();
                return true;
            default:
                return OnArrow(key);
        }
    }

    /// <summary>Escape (B): leaves picking or holding. False when there was nothing to leave.</summary>
    public bool CancelMode()
    {
        if (m_Mode == EMode.Cursor)
            return false;
        m_Mode = EMode.Cursor;
        return true;
    }

    // ---- keys that work wherever the focus is ------------------------------------------------

    protected override void Update()
    {
        var logic = LiveLogic();
        if (logic != m_KnownLogic)
        {
            // A new board: the cursor starts on its first block.
            m_KnownLogic = logic;
            m_Mode = EMode.Cursor;
            m_CursorSlot = -1;
            m_WasReady = m_Screen.Alive()?.m_ReadyToComplete ?? false;
        }
        if (logic == null)
            return;
        if (CursorBlock() == null)
            m_CursorSlot = FirstBlockSlot(logic);
        // Under a window, an advertisement or a fade the board answers no key.
        if (ScreenSystem.GetUICamera() is not { } camera || !Focus.IsReachable(this, camera))
            return;
        var ready = m_Screen.Alive()?.m_ReadyToComplete ?? false;
        if (ready && !m_WasReady && ReferenceEquals(Focus.Current, this)
            && m_Screen.Alive()?.m_SpriteEndButton.Alive()?.GetComponent<Button>() is { } endButton)
        {
            m_Mode = EMode.Cursor;
            Focus.Set(endButton);
        }
        m_WasReady = ready;

        if (Input.GetKey(Key.Shift))
        {
            foreach (var (key, direction) in ARROWS)
            {
                if (Input.GetKeyRepeat(key))
                {
                    TakeFocus();
                    MoveBlock(direction);
                }
            }
        }
        if (Input.GetKeyDown(Key.T) || Input.GetKeyDown(Key.PadX))
        {
            TakeFocus();
            Turn();
        }
        for (var row = 0; row < 3; row++)
        {
            if (Input.GetKeyDown(Key.Digit1 + row))
            {
                TakeFocus();
                MoveSlider(SliderOnScreenRow(row));
            }
        }
        if (Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.PadRightTrigger))
        {
            TakeFocus();
            Pick(EMode.Pins);
        }
        if (Input.GetKeyDown(Key.PadLeftTrigger))
        {
            TakeFocus();
            Pick(EMode.Sliders);
        }
        if (Input.GetKeyDown(Key.E))
            m_Screen.Alive()?.OnEndButtoClicked();
        if (Input.GetKeyDown(Key.R))
            m_Screen.Alive()?.OnRetryButton();
    }

    private static readonly (Key Key, EBlockMoveDirection Direction)[] ARROWS =
    [
        (Key.Up, EBlockMoveDirection.Up), (Key.Down, EBlockMoveDirection.Down),
        (Key.Left, EBlockMoveDirection.Left), (Key.Right, EBlockMoveDirection.Right),
    ];

    private void TakeFocus()
    {
        if (CanFocus)
            Focus.Set(this);
    }

    // ---- actions -----------------------------------------------------------------------------

    private void OnEnter()
    {
        switch (m_Mode)
        {
            case EMode.Pins:
                PickedPin()?.m_Button.Alive()?.Click();
                m_Mode = EMode.Cursor;
                break;
            case EMode.Sliders:
                MoveSlider(PickedSlider());
                m_Mode = EMode.Cursor;
                break;
            case EMode.Held:
                m_Mode = EMode.Cursor;
                break;
            default:
                m_Mode = EMode.Held;
                break;
        }
    }

    private bool OnArrow(FocusKey key)
    {
        var direction = key switch
        {
            FocusKey.Up => EBlockMoveDirection.Up,
            FocusKey.Down => EBlockMoveDirection.Down,
            FocusKey.Left => EBlockMoveDirection.Left,
            _ => EBlockMoveDirection.Right,
        };
        switch (m_Mode)
        {
            case EMode.Held:
                MoveBlock(direction);
                m_Mode = EMode.Cursor;
                return true;
            case EMode.Pins:
            case EMode.Sliders:
                var count = m_Mode == EMode.Pins ? FillLitPins().Count : FillScreenSliders().Count;
                if (count > 0)
                {
                    var step = direction is EBlockMoveDirection.Up or EBlockMoveDirection.Left ? -1 : 1;
                    m_Choice = (m_Choice + step + count) % count;
                }
                return true;
            default:
                return MoveCursor(direction);
        }
    }

    /// <summary>Moves the cursor to the next block that way; false at the board's edge, where the focus leaves the board.</summary>
    public bool MoveCursor(EBlockMoveDirection direction)
    {
        var logic = LiveLogic();
        if (logic == null)
            return false;
        var slot = m_CursorSlot;
        var count = logic.m_Grid.Count;
        var stepped = false;
        while (true)
        {
            var next = Neighbour(slot, direction, count);
            if (next < 0)
                return stepped;
            stepped = true;
            slot = next;
            if (!logic.GetBlockByIndex(slot).m_EmptyBlock)
            {
                m_CursorSlot = slot;
                return true;
            }
        }
    }

    /// <summary>Moves the block under the cursor one slot that way, as a drag towards that slot would; the cursor follows it.</summary>
    public void MoveBlock(EBlockMoveDirection direction)
    {
        var logic = LiveLogic();
        var block = CursorBlock();
        var screen = m_Screen.Alive();
        if (logic == null || block == null || screen == null)
            return;
        var from = screen.GetBlockPosition(m_CursorSlot)?.GameObject.WorldPosition ?? block.GameObject.WorldPosition;
        var target = Neighbour(m_CursorSlot, direction, logic.m_Grid.Count);
        var to = target >= 0 ? screen.GetBlockPosition(target)?.GameObject.WorldPosition : null;
        var delta = to is { } t ? Flat(t - from) : Unit(direction) * BoardGeometry.ROW_STEP;
        block.Press(true);
        block.UpdateDrag(delta);
        block.StopDrag();
        block.Press(false);
        var now = logic.GetIndexForBlockId(block.m_BlockID);
        if (now >= 0)
            m_CursorSlot = now;
    }

    public void Turn()
    {
        if (m_Mode != EMode.Cursor)
            m_Mode = EMode.Cursor;
        CursorBlock()?.OnDoubleClick();
    }

    /// <summary>Taps a slider as a touch would: press, release, click.</summary>
    private static void MoveSlider(Slider? slider)
    {
        if (slider.Alive() is not { } s)
        {
            Audio.Manager.PlaySound("cancel");
            return;
        }
        s.OnPress(true);
        s.OnPress(false);
        s.OnClick();
    }

    private void Pick(EMode mode)
    {
        if (m_Mode == mode)
        {
            m_Mode = EMode.Cursor;
            return;
        }
        var count = mode == EMode.Pins ? FillLitPins().Count : FillScreenSliders().Count;
        if (count == 0)
        {
            Audio.Manager.PlaySound("cancel");
            m_Mode = EMode.Cursor;
            return;
        }
        m_Mode = mode;
        m_Choice = 0;
    }

    // ---- lookups -----------------------------------------------------------------------------

    /// <summary>The logic of a board that is live: built, not ending, not being rebuilt.</summary>
    private PuzzleLogic? LiveLogic()
    {
        var screen = m_Screen.Alive();
        if (screen == null || screen.m_PuzzleLogic == null || screen.m_GameEnded || screen.m_IsBuilding || screen.m_IsRebuilding)
            return null;
        return screen.m_PuzzleLogic;
    }

    public Block? CursorBlock()
    {
        var logic = LiveLogic();
        var screen = m_Screen.Alive();
        if (logic == null || screen == null || (uint)m_CursorSlot >= (uint)logic.m_Grid.Count)
            return null;
        var configuration = logic.GetBlockByIndex(m_CursorSlot);
        return configuration.m_EmptyBlock ? null : screen.FindBlock(configuration.m_BlockId);
    }

    /// <summary>Whether a block stands in <paramref name="slot"/> of the live board.</summary>
    public bool IsBlockAt(int slot) =>
        LiveLogic() is { } logic && (uint)slot < (uint)logic.m_Grid.Count && !logic.GetBlockByIndex(slot).m_EmptyBlock;

    private static int FirstBlockSlot(PuzzleLogic logic)
    {
        for (var i = 0; i < logic.m_Grid.Count; i++)
        {
            if (!logic.GetBlockByIndex(i).m_EmptyBlock)
                return i;
        }
        return -1;
    }

    /// <summary>The slot next to <paramref name="slot"/> that way on a board of two columns, or -1 off the board.</summary>
    public static int Neighbour(int slot, EBlockMoveDirection direction, int slotCount)
    {
        var next = direction switch
        {
            EBlockMoveDirection.Left => (slot & 1) == 1 ? slot - 1 : -1,
            EBlockMoveDirection.Right => (slot & 1) == 0 ? slot + 1 : -1,
            EBlockMoveDirection.Up => slot - ROW_STRIDE,
            EBlockMoveDirection.Down => slot + ROW_STRIDE,
            _ => -1,
        };
        return next >= 0 && next < slotCount ? next : -1;
    }

    /// <summary>
    /// The lit pins of the cursor block's board row, top first: the three beside the block, then the three
    /// across the row (beside the other slot, which may be the free one and so has no block to stand on).
    /// </summary>
    public List<Pin> LitPinsBeside() => new(FillLitPins());

    private List<Pin> FillLitPins()
    {
        m_LitPins.Clear();
        var screen = m_Screen.Alive();
        if (screen == null || m_CursorSlot < 2)
            return m_LitPins;
        for (var side = 0; side < 2; side++)
        {
            var first = FirstPinBeside(side == 0 ? m_CursorSlot : m_CursorSlot ^ 1);
            for (var i = first; i < first + PINS_PER_SLOT && i < screen.m_Pins.Count; i++)
            {
                if (screen.m_Pins[i].Alive() is { m_PinState: EPinSetup.Active } pin && pin.GameObject.ActiveInHierarchy)
                    m_LitPins.Add(pin);
            }
        }
        return m_LitPins;
    }

    /// <summary>The first of the three pins beside a slot below the top row (pin p stands beside slot p div 3 + 2).</summary>
    public static int FirstPinBeside(int slot) => PINS_PER_SLOT * (slot - 2);

    /// <summary>The slot a pin stands beside.</summary>
    public static int SlotBesidePin(int pinIndex) => pinIndex / PINS_PER_SLOT + 2;

    private Pin? PickedPin()
    {
        var pins = FillLitPins();
        return pins.Count == 0 ? null : pins[Math.Clamp(m_Choice, 0, pins.Count - 1)];
    }

    /// <summary>The cursor block's sliders from the top of the screen down (a turned block shows its rows the other way round).</summary>
    public List<Slider> SlidersByScreenRow() => new(FillScreenSliders());

    private List<Slider> FillScreenSliders()
    {
        m_ScreenSliders.Clear();
        if (CursorBlock() is not { } block)
            return m_ScreenSliders;
        foreach (var slider in block.m_Sliders)
        {
            if (slider.Alive() is { } s)
                m_ScreenSliders.Add(s);
        }
        m_ScreenSliders.Sort(static (a, b) => b.GameObject.WorldPosition.Y.CompareTo(a.GameObject.WorldPosition.Y));
        return m_ScreenSliders;
    }

    private Slider? PickedSlider()
    {
        var sliders = FillScreenSliders();
        return sliders.Count == 0 ? null : sliders[Math.Clamp(m_Choice, 0, sliders.Count - 1)];
    }

    /// <summary>The slider in the block's row <paramref name="screenRow"/> counted from the top of the screen, if that row holds one.</summary>
    public Slider? SliderOnScreenRow(int screenRow)
    {
        if (CursorBlock() is not { } block)
            return null;
        var rows = block.m_Sliders.Count;
        var row = block.m_CurrentRotation == ERotation.UpsideDown ? rows - 1 - screenRow : screenRow;
        return (uint)row < (uint)rows ? block.m_Sliders[row].Alive() : null;
    }

    private static Vector2 Unit(EBlockMoveDirection direction) => direction switch
    {
        EBlockMoveDirection.Up => Vector2.UnitY,
        EBlockMoveDirection.Down => -Vector2.UnitY,
        EBlockMoveDirection.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
