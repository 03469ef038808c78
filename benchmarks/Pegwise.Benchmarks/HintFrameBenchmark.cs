using BenchmarkDotNet.Attributes;
using Pegwise.Engine;
using Quillmark.Pegwise;
using Quillmark.Pegwise.Gameplay;
using Quillmark.Pegwise.UI;

namespace Pegwise.Benchmarks;

/// <summary>
/// One headless frame of the game screen (tick and draw list) on the catalogue's last board, with and
/// without hint searches running on a worker thread the whole time. The hint's search must not make the
/// frame slower: the frame loop never waits for it, and a search that allocated or held a lock would show here.
/// </summary>
[MemoryDiagnoser]
public class HintFrameBenchmark
{
    [Params(false, true)]
    public bool HintSearching { get; set; }

    private HeadlessHost m_Host = null!;
    private CancellationTokenSource m_Stop = new();
    private Task? m_Searches;

    /// <summary>Searches finished while the frames ran (each one a full hint search of the board).</summary>
    public static int sSearches;

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Settings_PrivacyPolicyAccepted", 1);
        m_Host = new HeadlessHost(() => GameBoot.Boot(), prefs);
        m_Host.Step(1.0);
        var manager = GameController.GetLevelManager() ?? throw new InvalidOperationException("No catalogue.");
        var chapters = manager.m_Chapters;
        var chapter = chapters[^1];
        Screen_Game.sLevelToPlay = chapter.GetLevelSetup(chapter.GetLevelCount() - 1);
        ScreenSystem.OpenNewScreen(ScreenSystem.ScreenId.Game, 0f);
        if (!m_Host.StepUntil(() => ScreenSystem.GetCurrentScreen() is Screen_Game { m_IsBuilding: false, m_PuzzleLogic: not null }, 10))
            throw new InvalidOperationException("The board did not come up.");
        m_Host.Step(2.0);

        if (!HintSearching)
            return;
        var board = ((Screen_Game)ScreenSystem.GetCurrentScreen()!).m_PuzzleLogic!;
        var copy = board.CopyDetached();
        var stop = m_Stop.Token;
        m_Searches = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                HintSearch.Search(copy.CopyDetached(), Screen_Game.HINT_MAX_STATES, stop);
                Interlocked.Increment(ref sSearches);
            }
        });
    }

    private long m_FrameBytes;
    private long m_Frames;

    /// <summary>
    /// The memory column counts the whole process, the worker's tables included; the frame's own
    /// allocation (this thread's) is counted here and printed at the end.
    /// </summary>
    [Benchmark]
    public int Frame()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        m_Host.StepFrames(1);
        m_FrameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        m_Frames++;
        return m_Host.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Stop.Cancel();
        m_Searches?.Wait();
        Console.WriteLine($"// Hint searches finished during the run: {sSearches}");
        Console.WriteLine($"// Bytes the frame loop's own thread allocated per frame: {(m_Frames == 0 ? 0 : m_FrameBytes / m_Frames)}");
        m_Host.Dispose();
        m_Stop = new CancellationTokenSource();
    }
}
