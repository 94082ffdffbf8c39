using Kelp.Engine.Rendering;

namespace Kelp.Engine.Animation;

/// <summary>A sprite shown from a time of the clip until the next sprite key.</summary>
[Serializable]
public sealed class SpriteKey
{
    public float Time { get; set; }
    public Sprite? Sprite { get; set; }

    public SpriteKey()
    {
    }

    public SpriteKey(float time, Sprite? sprite)
    {
        Time = time;
        Sprite = sprite;
    }
}
