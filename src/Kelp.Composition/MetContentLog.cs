using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Lint;

namespace Kelp.Composition;

/// <summary>
/// Logs, once each and in the linter's words (file, object or row, field), what the linter's rules find
/// in the content this run meets: the tables and the files the game opens by name as it starts, each
/// scene file when the game builds it. The start-up checks read the folder on a worker that starts only
/// once the game's own start-up is past (the loading panel takes taps), so they never compete with it;
/// the scenes built before then are checked on that worker, later ones as they are built. Every line is
/// written on the frame's thread.
/// </summary>
internal sealed class MetContentLog : IFrameSystem
{
    /// <summary>How long the end of the run waits for the start-up checks; they take a fraction of a second.</summary>
    private static readonly TimeSpan MostWait = TimeSpan.FromSeconds(10);

    private readonly string _contentRoot;
    private readonly Func<bool> _startWhen;
    private readonly List<(string File, ContentTree Tree)> _waiting = [];
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);
    private Task<Opened?>? _opening;
    private MetContentChecks? _checks;
    private bool _taken;

    /// <param name="contentRoot">The content folder the checks read.</param>
    /// <param name="startWhen">Asked at the end of each frame until true: the checks start then.</param>
    public MetContentLog(string contentRoot, Func<bool> startWhen)
    {
        _contentRoot = contentRoot;
        _startWhen = startWhen;
    }

    public FramePhase Phase => FramePhase.EndOfFrame;

    public int Order => 0;

    /// <summary>Lines this run has said, for tests.</summary>
    public int Said => _said.Count;

    /// <summary>True once the checks have begun reading the folder.</summary>
    public bool Started => _opening is not null;

    public void Run(World world)
    {
        if (_opening is null && _startWhen())
        {
            Begin();
        }

        if (!_taken && _opening is { IsCompleted: true })
        {
            Take();
        }
    }

    /// <summary>A scene file the game has just built: checked at once when the checks are ready, else when they are (never waited for).</summary>
    public void SceneBuilt(string file, ContentTree tree)
    {
        if (_taken)
        {
            Check(file, tree);
        }
        else
        {
            _waiting.Add((file, tree));
        }
    }

    /// <summary>The run ends: what the checks found is said even if the game never got past its start.</summary>
    public void Finish()
    {
        if (!_taken)
        {
            Begin();
            _opening!.Wait(MostWait);
            Take();
        }
    }

    private void Begin()
    {
        if (_opening is not null)
        {
            return;
        }

        // The scenes built so far are checked on the worker too: nothing of it lands on a frame.
        var root = _contentRoot;
        var scenes = _waiting.ToArray();
        _waiting.Clear();
        _opening = Task.Run(() => Open(root, scenes));
    }

    /// <summary>The checks, and what they found in the tables and the scenes built before they started.</summary>
    private sealed record Opened(MetContentChecks Checks, List<LintProblem> Problems);

    private static Opened? Open(string contentRoot, (string File, ContentTree Tree)[] scenes)
    {
        try
        {
            var checks = new MetContentChecks(contentRoot);
            var problems = new List<LintProblem>(checks.StartProblems);
            foreach (var (file, tree) in scenes)
            {
                problems.AddRange(checks.CheckScene(file, tree));
            }

            return new Opened(checks, problems);
        }
        catch (Exception e)
        {
            // The checks only advise; whatever stops them must not stop the game.
            Log.Warning($"The content checks could not run on {contentRoot}: {e.Message}");
            return null;
        }
    }

    private void Take()
    {
        if (_opening is not { IsCompleted: true })
        {
            return;
        }

        _taken = true;
        var opened = _opening.Result;
        if (opened is null)
        {
            _waiting.Clear();
            return;
        }

        _checks = opened.Checks;
        Say(opened.Problems);
        foreach (var (file, tree) in _waiting)
        {
            Check(file, tree);
        }

        _waiting.Clear();
    }

    private void Check(string file, ContentTree tree)
    {
        if (_checks is not null)
        {
            Say(_checks.CheckScene(file, tree));
        }
    }

    private void Say(IReadOnlyList<LintProblem> problems)
    {
        for (var i = 0; i < problems.Count; i++)
        {
            var problem = problems[i];
            var line = problem.ToString();
            if (_said.Add(line))
            {
                Log.Warning("Content: " + line);
            }
        }
    }
}
