using Pegwise.Engine;

namespace Quillmark.Pegwise.UI;

/// <summary>
/// Shows on the board why the rules refused what the player tried: the refused block or slider shakes and
/// the pin, slider, block or empty slot that stands in the way flashes red. The sounds and pokes the
/// pieces make by themselves stay as they are.
/// </summary>
public static class RefusalHints
{
    /// <summary>A drag on a block that may not move.</summary>
    public static void BlockMoveRefused(Block block) =>
        Show(logic => logic.GetBlockMoveRefusal(block.m_BlockID), block.m_Background.Alive()?.GameObject);

    /// <summary>A double click on a block that may not turn.</summary>
    public static void BlockTurnRefused(Block block) =>
        Show(logic => logic.GetBlockRotateRefusal(block.m_BlockID), block.m_Background.Alive()?.GameObject);

    /// <summary>A tap or drag on a slider that may not move.</summary>
    public static void SliderRefused(Slider slider) =>
        Show(logic => logic.GetSliderMoveRefusal(slider.m_BlockId, slider.m_RowIndex), slider.m_SliderSprite.Alive()?.GameObject);

    /// <summary>A tap on a pin that may not move: the block beside it, closed at the pin's height, flashes.</summary>
    public static void PinRefused(Pin pin) => Show(logic => logic.GetPinMoveRefusal(pin.m_PinIndex), null);

    /// <summary>The end button pressed too early: the pins that are still out blink twice.</summary>
    public static void EndButtonRefused(Screen_Game screen)
    {
        foreach (var pin in screen.m_Pins)
        {
            if (pin.Alive() is { m_PinState: EPinSetup.Active, m_IsInside: true } waiting)
                RefusalFeedback.Blink(waiting.GameObject, 2);
        }
    }

    /// <summary>
    /// Asks the live board's logic why, and when it names a reason shakes <paramref name="refused"/> (the
    /// piece the player tried, if it moves at all) and flashes what stands in the way.
    /// </summary>
    private static void Show(Func<PuzzleLogic, MoveRefusal> why, GameObject? refused)
    {
        var screen = Screen_Game.Instance.Alive();
        var logic = screen?.m_PuzzleLogic;
        if (logic == null || screen == null || !ReferenceEquals(logic, PuzzleLogic.Instance))
            return;
        var refusal = why(logic);
        if (!refusal.IsRefused)
            return;
        RefusalFeedback.Shake(refused);
        ShowBlocker(refusal, logic, screen);
    }

    private static void ShowBlocker(MoveRefusal refusal, PuzzleLogic logic, Screen_Game screen)
    {
        switch (refusal.Cause)
        {
            case ERefusalCause.PinPushedIn:
                if ((uint)refusal.PinIndex < (uint)screen.m_Pins.Count)
                    RefusalFeedback.Flash(screen.m_Pins[refusal.PinIndex].Alive()?.GameObject);
                break;
            case ERefusalCause.NeighbourSlider:
            case ERefusalCause.OwnSlider:
                RefusalFeedback.Flash(SliderOf(screen, refusal.BlockId, refusal.RowIndex)?.m_SliderSprite.Alive()?.GameObject);
                break;
            case ERefusalCause.NoOpeningBeside:
            case ERefusalCause.ClosedBeside:
                RefusalFeedback.Flash(screen.FindBlock(refusal.BlockId)?.m_Background.Alive()?.GameObject);
                break;
            case ERefusalCause.EmptySlotBeside:
                var slot = logic.GetIndexForBlockId(refusal.BlockId) ^ 1;
                RefusalFeedback.Flash(screen.GetBlockPosition(slot)?.GameObject.Find("Hollow"));
                break;
        }
    }

    private static Slider? SliderOf(Screen_Game screen, int blockId, int rowIndex) =>
        screen.FindBlock(blockId) is { } block && (uint)rowIndex < (uint)block.m_Sliders.Count ? block.m_Sliders[rowIndex].Alive() : null;
}
