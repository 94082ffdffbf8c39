using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Lint;

namespace Kelp.Composition;

/// <summary>
/// Logs, once each and in the linter's words (file, object or row, field), what the linter's rules find
/// in the content this run meets: the tables and the files the game opens by name as it starts, each
/// scene file when the game builds it. The start-up checks read the folder on a worker; every line is
/// written on the frame's thread.
/// </summary>
internal sealed class MetContentLog : IFrameSystem
{
    /// <summary>How long a scene build or the end of the run waits for the start-up checks; they take a fraction of a second.</summary>
    private static readonly TimeSpan MostWait = TimeSpan.FromSeconds(10);

    private readonly Task<MetContentChecks?> _opening;
    private readonly List<(string File, ContentTree Tree)> _waiting = [];
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);
    private MetContentChecks? _checks;
    private bool _taken;
    private int _scenesBuilt;

    public MetContentLog(string contentRoot)
    {
        _opening = Task.Run(() => Open(contentRoot));
    }

    public FramePhase Phase => FramePhase.EndOfFrame;

    public int Order => 0;

    /// <summary>Lines this run has said, for tests.</summary>
    public int Said => _said.Count;

    public void Run(World world)
    {
        if (!_taken && _opening.IsCompleted)
        {
            Take();
        }
    }

    /// <summary>A scene file the game has just built. The first (the loading scene) waits for the checks; later ones are checked at once.</summary>
    public void SceneBuilt(string file, ContentTree tree)
    {
        _scenesBuilt++;
        if (!_taken && _scenesBuilt > 1)
        {
            // By the second scene the player has passed the loading panel; the checks are long done.
            _opening.Wait(MostWait);
            Take();
        }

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
            _opening.Wait(MostWait);
            Take();
        }
    }

    private static MetContentChecks? Open(string contentRoot)
    {
        try
        {
            return new MetContentChecks(contentRoot);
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
        if (!_opening.IsCompleted)
        {
            return;
        }

        _taken = true;
        _checks = _opening.Result;
        if (_checks is null)
        {
            return;
        }

        Say(_checks.StartProblems);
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
        foreach (var problem in problems)
        {
            var line = problem.ToString();
            if (_said.Add(line))
            {
                Log.Warning("Content: " + line);
            }
        }
    }
}
