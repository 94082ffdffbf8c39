namespace Kelp.Engine.Tweening;

/// <summary>A text that typing tweens fill in character by character (a UI text, for example).</summary>
public interface ITypingTarget
{
    string Text { get; set; }
}
