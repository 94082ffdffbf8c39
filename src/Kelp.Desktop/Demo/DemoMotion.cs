using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Desktop.Demo;

/// <summary>Rises and sways from where it started, turning slowly, and starts again at the bottom once off screen.</summary>
internal sealed class DemoRise : Component
{
    private Vector3 _start;
    private float _age;

    public float Speed { get; set; } = 0.8f;

    public float Sway { get; set; } = 0.3f;

    public float Spin { get; set; } = 20f;

    /// <summary>Start of the sway cycle, so neighbours do not move in step.</summary>
    public float Phase { get; set; }

    protected override void OnStart() => _start = Transform.LocalPosition;

    protected override void OnUpdate(float deltaTime)
    {
        _age += deltaTime;
        var y = _start.Y + (_age * Speed);
        if (y > 4.5f)
        {
            _age = (-4.5f - _start.Y) / Speed;
            y = -4.5f;
        }

        Transform.LocalPosition = new Vector3(_start.X + (MathF.Sin((_age * 1.7f) + Phase) * Sway), y, _start.Z);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, _age * Spin);
    }
}

/// <summary>Feeds the game time to a material's "_Time" property.</summary>
internal sealed class DemoShaderClock : Component
{
    private float _time;

    public Material? Material { get; set; }

    protected override void OnUpdate(float deltaTime)
    {
        _time += deltaTime;
        Material?.SetFloat("_Time", _time);
    }
}

/// <summary>Title and a line of text over the scene, drawn in the GUI pass, with a translucent band behind them.</summary>
internal sealed class DemoCaption : Component
{
    private static readonly Color Band = new(0f, 0f, 0f, 0.35f);
    private static readonly Color Ink = new(1f, 0.97f, 0.88f, 1f);

    public FontFace? Latin { get; set; }

    public FontFace? Cjk { get; set; }

    protected override void OnGuiPass()
    {
        var renderer = World!.Renderer;
        var width = renderer.Width;
        Gui.DrawTexture(new RectF(0, 24, width, 96), Texture2D.White, Band);
        if (Latin is not null)
        {
            renderer.DrawText(new TextDrawCommand { Font = Latin, Text = "Kelp", Position = new Vector2(40, 34), Size = 48, Spacing = 2, Color = Ink });
            renderer.DrawText(new TextDrawCommand { Font = Latin, Text = "engine demo scene", Position = new Vector2(44, 86), Size = 22, Spacing = 1, Color = Ink });
        }

        if (Cjk is not null)
        {
            renderer.DrawText(new TextDrawCommand { Font = Cjk, Text = "海藻 · 物語パズル", Position = new Vector2(width - 360, 50), Size = 36, Spacing = 2, Color = Ink });
        }
    }
}
