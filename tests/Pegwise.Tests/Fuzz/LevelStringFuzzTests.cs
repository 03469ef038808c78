/*
 * Feeds random, damaged and well-formed level strings to BoardSetup.CreateFromLevelString and
 * plays the boards that result. The generators build the strings, and Fuzz.Check hands each one
 * with a walk seed to ParseAndPlay, which checks the parsed setup and then runs a Walk. The walk
 * asks PuzzleLogic which actions are allowed, performs one, and compares the logic with its own
 * record of moves and pins. A violated rule throws, and the exception fails the property.
 * WalkStats gathers totals over a whole property, to show how much of the game the inputs reached.
 */
using System.Globalization;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using Quillmark.Harrow.Interfaces;
using Quillmark.Pegwise;

namespace Pegwise.Tests.Fuzz;

/// <summary>
/// Level strings of every shape go into the parser: it either builds a board or throws a
/// <see cref="FormatException"/>, nothing else. Every board it builds is played by a random walk of the
/// operations the presentation makes (and lookups with ids that are not on the board), checking after each
/// step that the rules keep their invariants.
/// </summary>
public sealed class LevelStringFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The alphabet for random text and for inserted damage. Fuzz.AnyChar draws from it six times
    /// in ten, so that many texts look enough like levels to get past the first checks.
    /// </summary>
    private const string LEVEL_CHARACTERS = "0123456789*-Rr" + BoardSetup.LETTERLOOKUP + BlockConfiguration.ROW_LETTERS;

    /// <summary>Hand-checked boards: the two worked examples and bigger ones with sliders, turns and several empty slots.</summary>
    private static readonly string[] s_KnownLevels =
    [
        "10406cbo****-EEB-EEE-ERE",
        "10305ba****-EEE-SEE-LEE",
        "20812cdn****-BsE-ELSRSBL****-LLR",
        "31015ebegt-SEB****RBLs-sEE-ELRRSLE****-BBS",
        "40912hajmvxcf****-EES-LsBRRRE****-SSE-BLR-sRB-EELRSSS",
        "09909a-EEE****",
        "10000a-BBB-BBB-BBB-BBB",
    ];

    [Fact]
    public void Random_text_parses_or_throws_a_format_error()
    {
        var stats = new WalkStats();
        // A third of the texts start with five digits, so they get past the header into the pins and tokens.
        var digits = Gen.ArrayOf(Gen.Elements("0123456789".ToCharArray()), 5).Select(d => new string(d));
        var text = Fuzz.StringOf(Fuzz.AnyChar(LEVEL_CHARACTERS), 80);
        // The second part of the pair seeds the walk, so a failing input replays with the same
        // moves.
        var gen = Gen.Zip(Gen.Frequency((2, text), (1, Gen.Zip(digits, text).Select(t => t.Item1 + t.Item2))), Gen.Choose(0, int.MaxValue));
        // The property name determines the seed in Fuzz.Check, so renaming it changes the inputs
        // that are tried. The shrinker shortens only the text and keeps the walk seed.
        Fuzz.Check(output, "random level strings", 1000, gen, input => ParseAndPlay(input.Item1, input.Item2, stats),
            input => Fuzz.ShrinkText(input.Item1).Select(s => (s, input.Item2)));
        output.WriteLine(stats.ToString());
    }

    [Fact]
    public void Mutated_level_strings_parse_or_throw_a_format_error()
    {
        var stats = new WalkStats();
        // Damages mostly generated levels and sometimes known ones, so the parser sees errors deep
        // inside otherwise plausible text.
        var source = Gen.Frequency((1, Gen.Elements(s_KnownLevels)), (3, WellFormedLevel()));
        var gen = Gen.Zip(source.SelectMany(Mutate), Gen.Choose(0, int.MaxValue));
        Fuzz.Check(output, "mutated level strings", 1000, gen, input => ParseAndPlay(input.Item1, input.Item2, stats),
            input => Fuzz.ShrinkText(input.Item1).Select(s => (s, input.Item2)));
        output.WriteLine(stats.ToString());
    }

    [Fact]
    public void Well_formed_level_strings_always_parse_and_keep_the_rules_invariants_in_play()
    {
        var stats = new WalkStats();
        var gen = Gen.Zip(Gen.Frequency((1, Gen.Elements(s_KnownLevels)), (6, WellFormedLevel())), Gen.Choose(0, int.MaxValue));
        // Passes no shrinker: a shortened string need not be well formed, and its rejection would
        // then hide the real failure.
        Fuzz.Check(output, "well-formed level strings", 1000, gen, input =>
        {
            if (!ParseAndPlay(input.Item1, input.Item2, stats))
                throw new InvalidOperationException($"The well-formed level string '{input.Item1}' did not parse.");
        });
        output.WriteLine(stats.ToString());
        // Every input must have been parsed; a rejected one has already thrown inside the
        // property.
        Assert.Equal(stats.Inputs, stats.Parsed);
    }

    // ---- generators ------------------------------------------------------------------------------

    /// <summary>
    /// A level string as the format describes it: mostly boards of 1 to 4 rows with pins beside existing rows,
    /// sometimes any row digit, pin letters outside the board or the alphabet, unknown row letters and trailing text.
    /// </summary>
    private static Gen<string> WellFormedLevel() =>
        from rows in Gen.Frequency((9, Gen.Choose(1, 4)), (1, Gen.Choose(0, 9)))
        from threeStars in Gen.Choose(0, 99)
        from twoStars in Gen.Choose(0, 99)
        from pins in PinLetters(rows)
        from tokens in Gen.ArrayOf(BlockToken(), 2 * rows + 2)
        from tail in Gen.Frequency((8, Gen.Constant("")), (1, Fuzz.StringOf(Fuzz.AnyChar(LEVEL_CHARACTERS), 12)))
        select rows.ToString(CultureInfo.InvariantCulture)
               + threeStars.ToString("00", CultureInfo.InvariantCulture)
               + twoStars.ToString("00", CultureInfo.InvariantCulture)
               + BoardSetup.LETTERLOOKUP[pins.Length] + pins
               + string.Concat(tokens) + tail;

    /// <summary>Mostly a few distinct pins beside the board's rows, as the format asks; sometimes any letters, repeated or not.</summary>
    private static Gen<string> PinLetters(int rows)
    {
        // Each row has three pins on either side, and a side has twelve letters, so rows beyond
        // the fourth add none. With 2 rows, the letters at 0..5 and 12..17 are valid; with 0 rows
        // none are, and the pin list is empty.
        var onBoard = Math.Min(3 * rows, 12);
        var valid = BoardSetup.LETTERLOOKUP[..onBoard] + BoardSetup.LETTERLOOKUP.Substring(12, onBoard);
        // Taking the front of a shuffled array gives distinct pins without having to reject
        // repeats.
        var distinct = from shuffled in Gen.Shuffle(valid.ToCharArray())
                       from count in Gen.Choose(0, Math.Min(6, valid.Length))
                       select new string(shuffled, 0, count);
        var letter = Gen.Frequency(
            (4, Gen.Elements(BoardSetup.LETTERLOOKUP.ToCharArray())),
            (1, Gen.Elements('#', '5', '*', 'é', ' ')));
        // WellFormedLevel writes the number of pins as LETTERLOOKUP[pins.Length], so the upper
        // limit must remain an index into that string.
        var odd = from count in Gen.Choose(0, 51)
                  from letters in Gen.ArrayOf(letter, count)
                  select new string(letters);
        // About one list in seven is odd. The parser has to accept those too, since the
        // well-formed property demands that all these levels parse.
        return Gen.Frequency((6, distinct), (1, odd));
    }

    /// <summary>
    /// A token is always four characters: a turn mark and three row letters, or four stars for an
    /// empty slot. A different length would shift the tokens that follow it.
    /// </summary>
    private static Gen<string> BlockToken()
    {
        var rowLetter = Gen.Frequency(
            (20, Gen.Elements(BlockConfiguration.ROW_LETTERS.ToCharArray())),
            (1, Gen.Elements('X', 'e', '*', '0')));
        var block = from turn in Gen.Elements('-', 'R', 'r', '*')
                    from rows in Gen.ArrayOf(rowLetter, 3)
                    select turn + new string(rows);
        // Three tokens in ten are empty slots, because blocks can move only where a slot is free.
        return Gen.Frequency((3, Gen.Constant("****")), (7, block));
    }

    /// <summary>One to four damages: truncation, a changed character, a digit turned letter, inserted, removed or repeated text.</summary>
    private static Gen<string> Mutate(string level) =>
        Gen.Choose(1, 4).SelectMany(count => MutateTimes(level, count));

    /// <summary>
    /// Each damage is applied to the result of the one before, so positions are drawn from the
    /// current length rather than that of the first text.
    /// </summary>
    private static Gen<string> MutateTimes(string level, int count) =>
        count == 0 ? Gen.Constant(level) : MutateOnce(level).SelectMany(m => MutateTimes(m, count - 1));

    /// <summary>
    /// Builds a weighted choice of damages. Truncating and inserting work on an empty text; the
    /// others need at least one character and are added only then.
    /// </summary>
    private static Gen<string> MutateOnce(string level)
    {
        var anyChar = Fuzz.AnyChar(LEVEL_CHARACTERS);
        // The upper bound is inclusive, so text can also be inserted at the very end.
        var position = Gen.Choose(0, level.Length);
        var gens = new List<(int, Gen<string>)>
        {
            (2, position.Select(p => level[..p])),
            (2, Gen.Zip(position, Fuzz.StringOf(anyChar, 6)).Select(t => level.Insert(t.Item1, t.Item2))),
        };
        if (level.Length > 0)
        {
            // Unlike position, this must point at an existing character, hence the - 1.
            var inside = Gen.Choose(0, level.Length - 1);
            gens.Add((3, Gen.Zip(inside, anyChar).Select(t => Replace(level, t.Item1, t.Item2))));
            gens.Add((1, inside.Select(p => level.Remove(p, 1))));
            // Copies up to eight characters and inserts them before themselves: position 1 and
            // length 2 turn "10406" into "1040406". The length is cut where the text ends.
            gens.Add((1, Gen.Zip(inside, Gen.Choose(1, 8)).Select(t =>
                level.Insert(t.Item1, level.Substring(t.Item1, Math.Min(t.Item2, level.Length - t.Item1))))));
            gens.Add((2, Gen.Elements(BoardSetup.LETTERLOOKUP.ToCharArray()).Select(letter => DigitToLetter(level, letter))));
        }
        return Gen.Frequency(gens);
    }

    private static string Replace(string text, int position, char c) =>
        new StringBuilder(text) { [position] = c }.ToString();

    /// <summary>Turns the first digit of the header (row count and star limits) into a letter.</summary>
    private static string DigitToLetter(string level, char letter)
    {
        // Only the first digit found is changed: "10406" with b becomes "b0406", and a second
        // round would change the 0. A text without a digit in its first five characters comes back
        // as it was.
        for (var i = 0; i < Math.Min(5, level.Length); i++)
        {
            if (char.IsAsciiDigit(level[i]))
                return Replace(level, i, letter);
        }
        return level;
    }

    // ---- parse and play --------------------------------------------------------------------------

    /// <summary>False when the parser rejected the text with a format error; any other exception fails the property.</summary>
    private static bool ParseAndPlay(string level, int walkSeed, WalkStats stats)
    {
        // Counted before parsing, so rejected strings are included and the difference from Parsed
        // is the number of rejections.
        stats.Inputs++;
        BoardSetup setup;
        try
        {
            setup = BoardSetup.CreateFromLevelString(level);
        }
        catch (FormatException)
        {
            // Only FormatException is an accepted refusal. An index or overflow error passes
            // through to Fuzz.Check and fails the property.
            return false;
        }
        stats.Parsed++;
        // Runs before the walk, which relies on each block having an id of its own.
        CheckParsedBoard(level, setup);
        new Walk(setup, walkSeed, stats).Run();
        return true;
    }

    private static void CheckParsedBoard(string level, BoardSetup setup)
    {
        Check(setup.m_RowCount is >= 0 and <= 9, level, "row count out of 0..9");
        Check(setup.m_ThreeStarMaxMoves is >= 0 and <= 99 && setup.m_TwoStarMaxMoves is >= 0 and <= 99, level, "star limit out of 0..99");
        // There are two slots to a row plus one more pair: 4 slots for 1 row, 20 for 9. Even a
        // board of 0 rows has 2.
        Check(setup.m_Blocks.Count == 2 * setup.m_RowCount + 2, level, "slot count is not 2R + 2");
        for (var slot = 0; slot < setup.m_Blocks.Count; slot++)
        {
            var block = setup.m_Blocks[slot];
            // A block's id is the slot it starts in, while empty slots share one id. Later the ids
            // stay with the blocks as they move.
            Check(block.m_EmptyBlock ? block.m_BlockId == BlockConfiguration.EMPTY_BLOCK_ID : block.m_BlockId == slot,
                level, $"slot {slot} has id {block.m_BlockId}");
        }
    }

    private static void Check(bool condition, string level, string what)
    {
        if (!condition)
            throw new InvalidOperationException($"'{level}': {what}");
    }

    /// <summary>
    /// One instance collects the totals of all inputs in a property. The counters are for the
    /// report, except that Inputs and Parsed are also compared in the well-formed test.
    /// </summary>
    private sealed class WalkStats
    {
        public long Inputs;
        public long Parsed;
        public long Steps;
        public long Moves;
        public long Turns;
        public long SliderMoves;
        public long PinMoves;
        /// <summary>
        /// Walks, not steps: a walk counts once however often its board was solved.
        /// </summary>
        public long Solved;

        public override string ToString() =>
            $"{Inputs} strings, {Parsed} parsed; walks made {Steps} steps: {Moves} moves, {Turns} turns, " +
            $"{SliderMoves} slider moves, {PinMoves} pin moves; {Solved} walks reached a solved board";
    }

    /// <summary>
    /// A random walk over one board. Each step picks one action the presentation could take now (a move,
    /// turn, slider or pin its gem allows), a refused move, or a round of lookups with foreign ids; after
    /// each step every invariant is checked against an independent record of what happened.
    /// </summary>
    private sealed class Walk : IPuzzleListener
    {
        /// <summary>
        /// Some of these can exist on large boards: 5 rows give slots 0 to 11, so ids 10 and 11 may
        /// be real. ForeignLookups therefore skips the ids in use.
        /// </summary>
        private static readonly int[] s_ForeignIds = [-1, -7, 10, 11, 24, 99, 554, 556, 1000, int.MinValue, int.MaxValue];
        /// <summary>
        /// Lie outside the 24 pin positions 0..23, yet a parsed level can still list one as
        /// activated, so ForeignLookups skips those.
        /// </summary>
        private static readonly int[] s_ForeignPins = [-1, -3, 24, 25, 30, 100, 555, int.MinValue, int.MaxValue];

        private readonly System.Random m_Random;
        private readonly WalkStats m_Stats;
        private readonly PuzzleLogic m_Logic;
        private readonly List<BlockConfiguration> m_Original;
        /// <summary>
        /// Keyed by reference, because empty slots share an id and could not be told apart by it.
        /// It records what each block was before play began.
        /// </summary>
        private readonly Dictionary<BlockConfiguration, (int Id, ERowDefinition[] Rows)> m_Identity = new(ReferenceEqualityComparer.Instance);
        private readonly int[] m_BlockIds;
        private readonly List<int> m_ActivatedPins;
        /// <summary>
        /// Runs parallel to m_ActivatedPins. When a pin is listed twice, only its first entry is
        /// ever changed.
        /// </summary>
        private readonly bool[] m_PinIn;
        private readonly int m_ThreeStars;
        private readonly int m_TwoStars;
        private readonly string m_Board;
        private readonly List<string> m_Trace = new();
        /// <summary>
        /// The moves and turns this walk has made, which the logic's own count must match.
        /// </summary>
        private int m_Counted;
        private int m_ListenerCalls;

        public Walk(BoardSetup setup, int seed, WalkStats stats)
        {
            m_Random = new System.Random(seed);
            m_Stats = stats;
            m_Original = new List<BlockConfiguration>(setup.m_Blocks);
            // The rows are cloned, since a shared array would change along with the block and hide
            // the very change being looked for.
            foreach (var block in m_Original)
                m_Identity.Add(block, (block.m_BlockId, (ERowDefinition[])block.m_Rows.Clone()));
            m_BlockIds = m_Original.Where(b => !b.m_EmptyBlock).Select(b => b.m_BlockId).ToArray();
            m_ActivatedPins = new List<int>(setup.m_ActivatedPins);
            m_PinIn = new bool[m_ActivatedPins.Count];
            m_ThreeStars = setup.m_ThreeStarMaxMoves;
            m_TwoStars = setup.m_TwoStarMaxMoves;
            m_Board = $"R={setup.m_RowCount} pins=[{string.Join(",", m_ActivatedPins)}] seed={seed}";
            // Comes last, so that the copies above are taken before the logic receives the setup,
            // and a callback would meet initialized fields.
            m_Logic = new PuzzleLogic(setup, this);
        }

        public void OnPuzzleUpdated() => m_ListenerCalls++;

        public void Run()
        {
            // The logic must be started before it is queried; the check that follows covers the
            // untouched board, before the first step.
            m_Logic.StartPuzzleLogic();
            CheckInvariants();
            // The upper bound is exclusive, so a walk has 1 to 79 steps.
            var steps = m_Random.Next(1, 80);
            var solved = false;
            for (var s = 0; s < steps; s++)
            {
                Step();
                m_Stats.Steps++;
                CheckInvariants();
                // Remembers a solved state even when a later step undoes it; the walk goes on
                // after solving. A board without activated pins counts as solved from the start.
                solved |= m_Logic.IsReadyToComplete();
            }
            if (solved)
                m_Stats.Solved++;
        }

        /// <summary>
        /// One step in ten looks up foreign ids and one in ten tries a refused move, if there are
        /// blocks. The rest take a random allowed action, or fall back to lookups when the board
        /// offers none.
        /// </summary>
        private void Step()
        {
            var roll = m_Random.Next(10);
            if (roll == 0)
            {
                ForeignLookups();
                return;
            }
            if (roll == 1 && m_BlockIds.Length > 0)
            {
                RefusedMove();
                return;
            }

            var actions = AllowedActions();
            if (actions.Count == 0)
            {
                ForeignLookups();
                return;
            }
            var (what, a, b) = actions[m_Random.Next(actions.Count)];
            m_Trace.Add($"{what}({a},{b})");
            // Taken before the action, because the action itself may lock or unlock a slot.
            var locked = LockedSlots();
            switch (what)
            {
                case "move":
                    Move(a);
                    break;
                case "turn":
                    Turn(a);
                    break;
                case "slider":
                    Slide(a, b);
                    break;
                default:
                    Pin(a);
                    break;
            }
            // Whatever the action was, blocks that were locked beforehand must still be in place
            // and unturned.
            foreach (var (slot, block, rotated) in locked)
            {
                Expect(ReferenceEquals(m_Logic.GetBlockByIndex(slot), block) && block.m_Rotated == rotated,
                    $"the locked block in slot {slot} moved or turned");
            }
        }

        /// <summary>
        /// Collects what the logic says is possible now, as action, id or pin, and row; the row is
        /// 0 where it has no meaning. The order has to be stable, or the same seed would pick
        /// different actions.
        /// </summary>
        private List<(string, int, int)> AllowedActions()
        {
            var actions = new List<(string, int, int)>();
            foreach (var id in m_BlockIds)
            {
                if (m_Logic.GetBlockAllowedMoveDirection(id) != EBlockMoveDirection.None)
                    actions.Add(("move", id, 0));
                if (m_Logic.CanBlockRotate(id))
                    actions.Add(("turn", id, 0));
                for (var row = 0; row < 3; row++)
                {
                    if (m_Logic.CanSliderMove(id, row))
                        actions.Add(("slider", id, row));
                }
            }
            // The board's 24 pin positions and its activated pins (which may lie off the board or be -1).
            foreach (var pin in Enumerable.Range(0, 24).Concat(m_ActivatedPins).Distinct())
            {
                // Asks about pins that are not activated as well. If the logic allowed one, it
                // would be picked at times and fail the first check in Pin.
                if (m_Logic.IsPinExtendable(pin))
                    actions.Add(("pin", pin, 0));
            }
            return actions;
        }

        /// <summary>Slots whose block may neither move nor turn now: entered by a pushed-in pin or by the row neighbour's pushed-out slider.</summary>
        private List<(int, BlockConfiguration, bool)> LockedSlots()
        {
            var locked = new List<(int, BlockConfiguration, bool)>();
            var count = m_Original.Count;
            for (var slot = 0; slot < count; slot++)
            {
                var block = m_Logic.GetBlockByIndex(slot);
                // Flipping the lowest bit gives the other slot of the row: 0 and 1, 2 and 3, 4 and
                // 5.
                var neighbour = slot ^ 1;
                // Three pins face each slot from 2 on: slot 4 has pins 6, 7 and 8. Slots 0 and 1
                // have none.
                var byPin = slot >= 2 && Enumerable.Range(0, 3).Any(r => m_Logic.IsPinExtended(3 * (slot - 2) + r));
                var bySlider = neighbour < count && m_Logic.GetBlockByIndex(neighbour).HasAnySlidersExtended();
                // Empty slots are left out, since other blocks may move into them.
                if (!block.m_EmptyBlock && (byPin || bySlider))
                    locked.Add((slot, block, block.m_Rotated));
            }
            return locked;
        }

        private void Move(int id)
        {
            var from = m_Logic.GetIndexForBlockId(id);
            var direction = m_Logic.GetBlockAllowedMoveDirection(id);
            // Slots are numbered row by row with two to a row, so a sideways step is 1 and a step
            // up or down is 2: up from slot 3 is slot 1.
            var to = from + direction switch
            {
                EBlockMoveDirection.Left => -1,
                EBlockMoveDirection.Right => 1,
                EBlockMoveDirection.Up => -2,
                _ => 2,
            };
            var empty = m_Logic.GetBlockByIndex(to);
            Expect(empty.m_EmptyBlock, $"block {id} may move {direction} into slot {to}, which is not empty");
            // Catches a step that wraps round: left from slot 2 would be slot 1, but 2 / 2 = 1 and
            // 1 / 2 = 0 are different rows.
            Expect(direction != EBlockMoveDirection.Left && direction != EBlockMoveDirection.Right || from / 2 == to / 2,
                $"block {id} may move {direction} out of its board row");
            var block = m_Logic.GetBlockByIndex(from);
            m_Logic.OnBlockMove(id);
            m_Counted++;
            m_Stats.Moves++;
            // A move is a swap: the same two objects must have changed places, which is why both
            // were fetched before the call.
            Expect(ReferenceEquals(m_Logic.GetBlockByIndex(to), block) && ReferenceEquals(m_Logic.GetBlockByIndex(from), empty),
                $"block {id} did not change places with the empty slot {to}");
        }

        private void Turn(int id)
        {
            var block = m_Logic.GetBlockById(id)!;
            // Saved before the call, because the logic changes this same block object.
            var rotated = block.m_Rotated;
            m_Logic.OnBlockRotate(id);
            m_Counted++;
            m_Stats.Turns++;
            Expect(block.m_Rotated != rotated, $"block {id} did not turn");
        }

        private void Slide(int id, int row)
        {
            var block = m_Logic.GetBlockById(id)!;
            var kind = block.m_Rows[row];
            var before = block.m_SliderPos[row];
            // Both counters are saved to show that a slider move costs nothing and stays silent.
            var moves = m_Logic.GetMoveCount();
            var calls = m_ListenerCalls;
            m_Logic.OnSliderMove(id, row);
            m_Stats.SliderMoves++;
            var after = m_Logic.GetSliderPosition(id, row);
            // A large slider in the middle may go to either side, so after is accepted as it is
            // and the check below only demands a change. From a side it must return to the middle.
            // A small slider just switches between left and right.
            var expected = kind == ERowDefinition.LargeSlider
                ? before == ESliderPos.Middle ? after : ESliderPos.Middle
                : before == ESliderPos.Left ? ESliderPos.Right : ESliderPos.Left;
            Expect(kind is ERowDefinition.LargeSlider or ERowDefinition.SmallSlider, $"row {row} of block {id} is {kind} yet its slider may move");
            Expect(after == expected && after != before, $"slider {id}/{row} went from {before} to {after}");
            // Being out of the middle is what makes a large slider stick out, and that in turn
            // locks the neighbouring block.
            Expect(kind != ERowDefinition.LargeSlider || before != ESliderPos.Middle || block.HasAnySlidersExtended(),
                $"the large slider {id}/{row} left the middle but does not stick out");
            Expect(m_Logic.GetMoveCount() == moves && m_ListenerCalls == calls, "a slider move counted a move or called the listener");
        }

        private void Pin(int pin)
        {
            // Finds the first entry for a repeated pin, the same one CheckInvariants reads.
            var entry = m_ActivatedPins.IndexOf(pin);
            Expect(entry >= 0, $"pin {pin} is not activated yet may move");
            // Reverses the numbering used in LockedSlots: pin 7 gives 7 / 3 + 2 = slot 4.
            var slot = pin / 3 + 2;
            Expect(slot < m_Original.Count && !m_Logic.GetBlockByIndex(slot).m_EmptyBlock, $"pin {pin} may move but faces no block");
            var moves = m_Logic.GetMoveCount();
            m_Logic.OnPinExtended(pin, false);
            // The same call pushes a pin in and pulls it out, so the record is flipped rather than
            // set.
            m_PinIn[entry] = !m_PinIn[entry];
            m_Stats.PinMoves++;
            Expect(m_Logic.GetMoveCount() == moves, "a pin move counted a move");
        }

        /// <summary>A move of a block without an allowed direction: refused, logged, nothing changes.</summary>
        private void RefusedMove()
        {
            var id = m_BlockIds[m_Random.Next(m_BlockIds.Length)];
            // The block drawn may be able to move; then this step does nothing and leaves no
            // trace.
            if (m_Logic.GetBlockAllowedMoveDirection(id) != EBlockMoveDirection.None)
                return;
            m_Trace.Add($"refused move({id})");
            var grid = Grid();
            var calls = m_ListenerCalls;
            m_Logic.OnBlockMove(id);
            // The move count needs no check here: m_Counted was not raised, so CheckInvariants
            // would notice a counted refusal.
            Expect(Grid().SequenceEqual(grid) && m_ListenerCalls == calls, $"the refused move of block {id} changed the board");
        }

        /// <summary>Lookups the presentation never makes: ids and pins that are not on the board.</summary>
        private void ForeignLookups()
        {
            m_Trace.Add("lookups");
            // Is -1 on a board without empty slots, such as one filled with four blocks.
            var firstEmpty = Grid().FindIndex(b => b.m_EmptyBlock);
            // Adds the shared id of the empty slots and the first number past the last slot, which
            // no block can have as its id.
            foreach (var id in s_ForeignIds.Append(BlockConfiguration.EMPTY_BLOCK_ID).Append(m_Original.Count))
            {
                if (m_BlockIds.Contains(id))
                    continue;
                var index = m_Logic.GetIndexForBlockId(id);
                var found = m_Logic.GetBlockById(id);
                if (id == BlockConfiguration.EMPTY_BLOCK_ID)
                {
                    // The id every empty slot shares finds the first of them.
                    Expect(index == firstEmpty && (firstEmpty < 0 ? found == null : ReferenceEquals(found, m_Logic.GetBlockByIndex(firstEmpty))),
                        "the empty slots' id does not find the first empty slot");
                    // Even slots form the left column. Without an empty slot the answer must be
                    // false.
                    Expect(m_Logic.IsLeftBlock(id) == (firstEmpty >= 0 && firstEmpty % 2 == 0), "IsLeftBlock of the empty id");
                }
                else
                {
                    Expect(index == -1 && found == null && !m_Logic.IsLeftBlock(id), $"the foreign id {id} was found on the board");
                }
                // Applies to the empty slots' id as well: it can be found, but it may not move or
                // turn.
                Expect(m_Logic.GetBlockAllowedMoveDirection(id) == EBlockMoveDirection.None && !m_Logic.CanBlockRotate(id),
                    $"the foreign id {id} may move or turn");
                // Rows -1 and 3 lie just outside the valid 0..2.
                for (var row = -1; row <= 3; row++)
                    Expect(!m_Logic.CanSliderMove(id, row), $"the foreign id {id} has a movable slider in row {row}");
            }
            foreach (var pin in s_ForeignPins)
            {
                if (!m_ActivatedPins.Contains(pin))
                    Expect(!m_Logic.IsPinExtended(pin) && !m_Logic.IsPinExtendable(pin), $"the foreign pin {pin} may move or is in");
            }
            foreach (var id in m_BlockIds)
            {
                for (var row = -1; row <= 3; row++)
                {
                    // Rows 0 to 2 of a real block may have a movable slider, so only the rows
                    // outside must be refused.
                    if (row is < 0 or > 2)
                        Expect(!m_Logic.CanSliderMove(id, row), $"block {id} has a movable slider in row {row}");
                }
            }
        }

        private List<BlockConfiguration> Grid() =>
            Enumerable.Range(0, m_Original.Count).Select(m_Logic.GetBlockByIndex).ToList();

        /// <summary>
        /// Compares the whole state of the logic with the walk's record. Run calls it once at the
        /// start and after each step, so a failure points to the last action in the trace.
        /// </summary>
        private void CheckInvariants()
        {
            var grid = Grid();
            Expect(grid.Count == m_Original.Count, "the grid changed its size");
            var seen = new HashSet<BlockConfiguration>(ReferenceEqualityComparer.Instance);
            for (var slot = 0; slot < grid.Count; slot++)
            {
                var block = grid[slot];
                Expect(m_Identity.TryGetValue(block, out var identity), $"slot {slot} holds a configuration that was not on the board");
                // Together with the check above, this proves that the slots hold a permutation of
                // the starting blocks: none lost, none doubled.
                Expect(seen.Add(block), $"slot {slot} holds a configuration that stands in another slot too");
                Expect(block.m_BlockId == identity.Id, $"block {identity.Id} changed its id to {block.m_BlockId}");
                Expect(block.m_Rows.SequenceEqual(identity.Rows), $"block {identity.Id} changed its rows");
                // Lookup by id is unambiguous only for real blocks, because empty slots share
                // theirs.
                if (!block.m_EmptyBlock)
                {
                    Expect(m_Logic.GetIndexForBlockId(block.m_BlockId) == slot, $"block {block.m_BlockId} is not found in slot {slot}");
                    Expect(m_Logic.IsLeftBlock(block.m_BlockId) == (slot % 2 == 0), $"block {block.m_BlockId} is in the wrong column");
                }
            }

            var moves = m_Logic.GetMoveCount();
            Expect(moves == m_Counted, $"the move count is {moves} after {m_Counted} moves and turns");
            for (var k = 0; k < m_ActivatedPins.Count; k++)
            {
                // A pin listed twice has one physical state, kept in its first entry, so later
                // entries are compared with that one.
                var first = m_ActivatedPins.IndexOf(m_ActivatedPins[k]);
                Expect(m_Logic.IsPinExtended(m_ActivatedPins[k]) == m_PinIn[first], $"pin {m_ActivatedPins[k]} is in the wrong state");
            }
            // The later entry of a repeated pin stays false, so such a board must never report
            // itself ready. With no activated pins, All is true and the board is ready at once.
            Expect(m_Logic.IsReadyToComplete() == m_PinIn.All(p => p), "IsReadyToComplete differs from 'every activated pin is in'");
            var stars = m_Logic.GetStarCount();
            // With limits 4 and 6, four moves earn 3 stars, five or six earn 2, and seven earn 1.
            // The three-star limit is tested first, so it wins even when it is the larger of the
            // two.
            var expectedStars = moves <= m_ThreeStars ? 3 : moves <= m_TwoStars ? 2 : 1;
            Expect(stars == expectedStars && stars is >= 1 and <= 3, $"{stars} stars for {moves} moves");
        }

        /// <summary>
        /// The message lists the board, the seed and the actions so far, enough to follow the walk
        /// by hand to the step that failed.
        /// </summary>
        private void Expect(bool condition, string what)
        {
            if (!condition)
                throw new InvalidOperationException($"{m_Board}: {what} after [{string.Join(" ", m_Trace)}]");
        }
    }
}
