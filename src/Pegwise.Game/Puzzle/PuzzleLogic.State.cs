using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Quillmark.Pegwise;

/// <summary>The play state of a board packed into 128 bits: grid order, turns, slider positions, pins in or out.</summary>
internal readonly record struct PuzzleState(ulong Lo, ulong Hi);

public partial class PuzzleLogic
{
    private StateLayout? m_StateLayout;

    /// <summary>
    /// Prepares <see cref="CaptureState"/> and <see cref="RestoreState"/> for this board. False, with the
    /// reason, when the board's play state does not fit into 128 bits or its block ids are not slot indices.
    /// </summary>
    internal bool TryPrepareStateCapture([NotNullWhen(false)] out string? problem)
    {
        if (m_StateLayout != null)
        {
            problem = null;
            return true;
        }
        m_StateLayout = StateLayout.Build(m_Grid, m_Pins, out problem);
        return m_StateLayout != null;
    }

    /// <summary>True when every state of this board leaves <see cref="PuzzleState.Hi"/> zero.</summary>
    internal bool StateFitsOneWord => m_StateLayout!.UsesOneWord;

    /// <summary>The current play state. The move count is not part of it.</summary>
    internal PuzzleState CaptureState()
    {
        var layout = m_StateLayout ?? throw new InvalidOperationException("State capture was not prepared for this board.");
        Span<ulong> words = stackalloc ulong[2];
        var grid = CollectionsMarshal.AsSpan(m_Grid);
        var bits = layout.SlotBits;
        if (bits > 0)
        {
            ulong order = 0;
            for (var s = 0; s < grid.Length; s++)
            {
                var block = grid[s];
                order |= (ulong)layout.CodeOf(block) << (s * bits);
            }
            words[0] = order;
        }

        var turnBlocks = layout.TurnBlocks;
        for (var k = 0; k < turnBlocks.Length; k++)
        {
            if (turnBlocks[k].m_Rotated)
                words[layout.TurnWord[k]] |= 1UL << layout.TurnShift[k];
        }

        var sliderBlocks = layout.SliderBlocks;
        for (var k = 0; k < sliderBlocks.Length; k++)
            words[layout.SliderWord[k]] |= (ulong)((int)sliderBlocks[k].m_SliderPos[layout.SliderRow[k]] & 3) << layout.SliderShift[k];

        var pins = layout.Pins;
        for (var k = 0; k < pins.Length; k++)
        {
            if (pins[k].m_Extended)
                words[layout.PinWord[k]] |= 1UL << layout.PinShift[k];
        }
        return new PuzzleState(words[0], words[1]);
    }

    /// <summary>Puts the board back into a state taken by <see cref="CaptureState"/>. The move count is left alone.</summary>
    internal void RestoreState(PuzzleState state)
    {
        var layout = m_StateLayout ?? throw new InvalidOperationException("State capture was not prepared for this board.");
        ReadOnlySpan<ulong> words = [state.Lo, state.Hi];
        var bits = layout.SlotBits;
        if (bits > 0)
        {
            var grid = CollectionsMarshal.AsSpan(m_Grid);
            var mask = (1UL << bits) - 1;
            var nextEmpty = 0;
            for (var s = 0; s < grid.Length; s++)
            {
                var code = (int)((state.Lo >> (s * bits)) & mask);
                grid[s] = code == layout.EmptyCode ? layout.Empties[nextEmpty++] : layout.BlocksByCode[code]!;
                NoteSlot(s);
            }
        }

        var turnBlocks = layout.TurnBlocks;
        for (var k = 0; k < turnBlocks.Length; k++)
            turnBlocks[k].m_Rotated = ((words[layout.TurnWord[k]] >> layout.TurnShift[k]) & 1) != 0;

        var sliderBlocks = layout.SliderBlocks;
        for (var k = 0; k < sliderBlocks.Length; k++)
            sliderBlocks[k].m_SliderPos[layout.SliderRow[k]] = (ESliderPos)(int)((words[layout.SliderWord[k]] >> layout.SliderShift[k]) & 3);

        var pins = layout.Pins;
        for (var k = 0; k < pins.Length; k++)
            pins[k].m_Extended = ((words[layout.PinWord[k]] >> layout.PinShift[k]) & 1) != 0;
    }

    /// <summary>
    /// <paramref name="state"/> with the grid codes of slots <paramref name="slotA"/> and <paramref name="slotB"/>
    /// read again from the board: the key after a block move between them, without a full capture.
    /// </summary>
    internal PuzzleState WithSlotsOf(PuzzleState state, int slotA, int slotB)
    {
        var layout = m_StateLayout!;
        var bits = layout.SlotBits;
        if (bits == 0)
            return state;
        var mask = (1UL << bits) - 1;
        var lo = state.Lo;
        lo = (lo & ~(mask << (slotA * bits))) | (ulong)layout.CodeOf(m_Grid[slotA]) << (slotA * bits);
        lo = (lo & ~(mask << (slotB * bits))) | (ulong)layout.CodeOf(m_Grid[slotB]) << (slotB * bits);
        return state with { Lo = lo };
    }

    /// <summary><paramref name="state"/> with the turn of one block read again from the board.</summary>
    internal PuzzleState WithTurnOf(PuzzleState state, BlockConfiguration block)
    {
        var layout = m_StateLayout!;
        var field = layout.TurnFieldOfId[block.m_BlockId];
        return With(state, layout.TurnWord[field], layout.TurnShift[field], 1, block.m_Rotated ? 1UL : 0UL);
    }

    /// <summary><paramref name="state"/> with the slider of one block row read again from the board.</summary>
    internal PuzzleState WithSliderOf(PuzzleState state, BlockConfiguration block, int rowIndex)
    {
        var layout = m_StateLayout!;
        var field = layout.SliderFieldOf[3 * block.m_BlockId + rowIndex];
        return With(state, layout.SliderWord[field], layout.SliderShift[field], 3, (ulong)((int)block.m_SliderPos[rowIndex] & 3));
    }

    private static PuzzleState With(PuzzleState state, int word, int shift, ulong mask, ulong value) =>
        word == 0
            ? state with { Lo = (state.Lo & ~(mask << shift)) | value << shift }
            : state with { Hi = (state.Hi & ~(mask << shift)) | value << shift };

    /// <summary><paramref name="state"/> with every pin read again from the board.</summary>
    internal PuzzleState WithPinsOf(PuzzleState state)
    {
        var layout = m_StateLayout!;
        Span<ulong> words = [state.Lo, state.Hi];
        var pins = layout.Pins;
        for (var k = 0; k < pins.Length; k++)
            Set(words, layout.PinWord[k], layout.PinShift[k], 1, pins[k].m_Extended ? 1UL : 0UL);
        return new PuzzleState(words[0], words[1]);
    }

    private static void Set(Span<ulong> words, int word, int shift, ulong mask, ulong value) =>
        words[word] = (words[word] & ~(mask << shift)) | value << shift;

    /// <summary>
    /// Where each part of the play state sits in the two words. The grid order takes the low bits of the
    /// first word, one code per slot (a block's id, or the code shared by all empty slots); a board without
    /// an empty slot never changes its order and stores none. Turns, slider rows and pins follow, each
    /// field in whichever word still has room.
    /// </summary>
    private sealed class StateLayout
    {
        public int SlotBits;
        public int EmptyCode;
        public BlockConfiguration?[] BlocksByCode = [];
        public BlockConfiguration[] Empties = [];

        public BlockConfiguration[] TurnBlocks = [];
        public byte[] TurnWord = [];
        public byte[] TurnShift = [];

        public BlockConfiguration[] SliderBlocks = [];
        public byte[] SliderRow = [];
        public byte[] SliderWord = [];
        public byte[] SliderShift = [];

        public PinConfiguration[] Pins = [];

        /// <summary>By block id: its turn field.</summary>
        public int[] TurnFieldOfId = [];

        /// <summary>By 3 x block id + own row: the slider field of that row, or -1.</summary>
        public int[] SliderFieldOf = [];

        public bool UsesOneWord;

        public int CodeOf(BlockConfiguration block) => block.m_EmptyBlock ? EmptyCode : block.m_BlockId;
        public byte[] PinWord = [];
        public byte[] PinShift = [];

        public static StateLayout? Build(List<BlockConfiguration> grid, List<PinConfiguration> pins, out string? problem)
        {
            var layout = new StateLayout();
            var count = grid.Count;
            var empties = new List<BlockConfiguration>();
            var blocks = new List<BlockConfiguration>();
            foreach (var configuration in grid)
                (configuration.m_EmptyBlock ? empties : blocks).Add(configuration);

            layout.BlocksByCode = new BlockConfiguration?[count];
            foreach (var block in blocks)
            {
                var id = block.m_BlockId;
                if ((uint)id >= (uint)count || layout.BlocksByCode[id] != null)
                {
                    problem = $"block id {id} is not the index of the slot it started in";
                    return null;
                }
                layout.BlocksByCode[id] = block;
            }
            // Empty slots share the first code no block has: at the start of a level, the first empty slot.
            layout.EmptyCode = Array.IndexOf(layout.BlocksByCode, null);
            layout.Empties = empties.ToArray();

            var used = new int[2];
            if (empties.Count > 0 && count > 1)
            {
                layout.SlotBits = 32 - int.LeadingZeroCount(count - 1);
                used[0] = layout.SlotBits * count;
                if (used[0] > 64)
                {
                    problem = $"{count} slots do not fit into the search key";
                    return null;
                }
            }

            var sliderBlocks = new List<BlockConfiguration>();
            var sliderRows = new List<byte>();
            layout.TurnFieldOfId = new int[count];
            layout.SliderFieldOf = new int[3 * count];
            Array.Fill(layout.SliderFieldOf, -1);
            for (var k = 0; k < blocks.Count; k++)
            {
                var block = blocks[k];
                layout.TurnFieldOfId[block.m_BlockId] = k;
                for (var r = 0; r < 3; r++)
                {
                    if (block.m_Rows[r] is ERowDefinition.SmallSlider or ERowDefinition.LargeSlider)
                    {
                        layout.SliderFieldOf[3 * block.m_BlockId + r] = sliderBlocks.Count;
                        sliderBlocks.Add(block);
                        sliderRows.Add((byte)r);
                    }
                }
            }

            layout.Pins = pins.ToArray();
            if (!Place(used, layout.Pins.Length, 1, out layout.PinWord, out layout.PinShift)
                || !Place(used, blocks.Count, 1, out layout.TurnWord, out layout.TurnShift)
                || !Place(used, sliderBlocks.Count, 2, out layout.SliderWord, out layout.SliderShift))
            {
                problem = "the board's play state does not fit into 128 bits";
                return null;
            }
            layout.UsesOneWord = used[1] == 0;
            layout.TurnBlocks = blocks.ToArray();
            layout.SliderBlocks = sliderBlocks.ToArray();
            layout.SliderRow = sliderRows.ToArray();
            problem = null;
            return layout;
        }

        private static bool Place(int[] used, int fields, int width, out byte[] word, out byte[] shift)
        {
            word = new byte[fields];
            shift = new byte[fields];
            for (var k = 0; k < fields; k++)
            {
                var w = used[0] + width <= 64 ? 0 : used[1] + width <= 64 ? 1 : -1;
                if (w < 0)
                    return false;
                word[k] = (byte)w;
                shift[k] = (byte)used[w];
                used[w] += width;
            }
            return true;
        }
    }
}
