/*
 * Supplies the types that the loader tests name in their JSON, and a throwaway folder to load
 * content from. Holder carries the fields under test, with Step as a nested object and the
 * StepAction subclasses as list items picked by "$type". TempContent makes its folder on
 * construction, fills it through Write and deletes it on Dispose.
 */
using System.Numerics;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Tests.Content;

public enum Mood
{
    Calm,
    Angry,
}

[Serializable]
public sealed class Step
{
    public string Name = string.Empty;
    public float Duration;
    public List<int> Values = [];
    public SceneObject? Target;
}

[Serializable]
public abstract class StepAction
{
    public string Label = string.Empty;
}

[Serializable]
public sealed class WaitAction : StepAction
{
    public float Seconds;
}

[Serializable]
public sealed class SendAction : StepAction
{
    public string EventName = string.Empty;
}

/// <summary>A game-side component with one field of every kind content files set.</summary>
public sealed class Holder : Component
{
    public int Count;
    public float Speed;
    public string Title = string.Empty;
    public bool Flag;
    public Vector2 Offset;
    public Vector3 Where;
    public Color Tint;
    public Mood Mood;
    public int[] Prices = [];
    public List<string> Names = [];
    public Step Step = new();
    public List<StepAction> Actions = [];
    public Holder? Partner;
    public SpriteRenderer? Renderer;
    public List<SceneObject> Parts = [];
    public TextAsset? Table;
    public object? Loose;
#pragma warning disable CS0649 // set by content files
    /// <summary>
    /// Content sets this private field under its own name, "mTarget"; tests read the result through
    /// Target.
    /// </summary>
    private SceneObject? mTarget;
#pragma warning restore CS0649

    public SceneObject? Target => mTarget;
}

/// <summary>A content folder in a temporary directory, removed when disposed.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent() => Directory.CreateDirectory(Root);

    /// <summary>
    /// The initializer runs before the constructor body, which needs the path, and the fresh GUID
    /// keeps test instances in separate folders.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kelp-content-" + Guid.NewGuid().ToString("N"));

    public TempContent Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            // An IOException here is swallowed so that cleanup cannot fail a test; other exception
            // types still reach the caller.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
