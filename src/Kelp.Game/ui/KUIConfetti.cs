using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.UI;

namespace Kelp.Game.UI;

/// <summary>
/// Paper confetti over its rectangle: a fixed set of small pieces made once, each falling, drifting and
/// spinning, and thrown back above the top when it has left the bottom. It keeps falling while enabled.
/// </summary>
public sealed class KUIConfetti : Component
{
    private static readonly Color[] Colors =
    [
        new(0.984f, 0.522f, 0f, 1f),
        new(0.165f, 0.616f, 0.561f, 1f),
        new(0.906f, 0.235f, 0.298f, 1f),
        new(1f, 0.718f, 0.012f, 1f),
        new(0.557f, 0.792f, 0.902f, 1f),
        new(0.604f, 0.388f, 0.851f, 1f),
    ];

    public int count = 70;
    public float fallSpeed = 220f;
    public Vector2 pieceSize = new(14f, 22f);

    [NonSerialized]
    private Piece[] mPieces = [];

    [NonSerialized]
    private Random mRandom = new(7);

    [NonSerialized]
    private float mTime;

    /// <summary>How many pieces are on the way down.</summary>
    public int Pieces => mPieces.Length;

    /// <summary>Throws every piece in again from above the top, spread out so they do not arrive as one sheet.</summary>
    public void Burst()
    {
        Make();
        var (width, height) = Size();
        for (var i = 0; i < mPieces.Length; i++)
        {
            Throw(ref mPieces[i], width, height, (float)mRandom.NextDouble() * height);
        }
    }

    protected override void OnEnabled() => Burst();

    protected override void OnUpdate(float deltaTime)
    {
        mTime += deltaTime;
        var (width, height) = Size();
        for (var i = 0; i < mPieces.Length; i++)
        {
            ref var piece = ref mPieces[i];
            piece.Position.Y -= piece.Speed * deltaTime;
            piece.Position.X += MathF.Sin((mTime * piece.Sway) + piece.Phase) * 40f * deltaTime;
            piece.Angle += piece.Spin * deltaTime;
            if (piece.Position.Y < -height * 0.5f - 30f)
            {
                Throw(ref piece, width, height, 0f);
            }

            var rect = piece.Rect!;
            rect.AnchoredPosition = piece.Position;
            rect.LocalEulerAngles = new Vector3(0f, 0f, piece.Angle);

            // A flat piece turning over shows its edge now and then.
            rect.LocalScale = new Vector3(MathF.Abs(MathF.Cos((mTime * piece.Sway * 1.7f) + piece.Phase)) * 0.8f + 0.2f, 1f, 1f);
        }
    }

    private void Make()
    {
        if (mPieces.Length == count)
        {
            return;
        }

        mPieces = new Piece[Math.Max(0, count)];
        for (var i = 0; i < mPieces.Length; i++)
        {
            var go = new SceneObject("Confetti" + i);
            var rect = go.AddComponent<RectTransform>();
            rect.SetParent(Transform, worldPositionStays: false);
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = pieceSize * (0.7f + (0.6f * (float)mRandom.NextDouble()));
            var image = go.AddComponent<Image>();
            image.Color = Colors[i % Colors.Length];
            image.RaycastTarget = false;
            mPieces[i].Rect = rect;
        }
    }

    private void Throw(ref Piece _piece, float _width, float _height, float _below)
    {
        _piece.Position = new Vector2(((float)mRandom.NextDouble() - 0.5f) * _width, (_height * 0.5f) + 30f - _below);
        _piece.Speed = fallSpeed * (0.6f + (0.8f * (float)mRandom.NextDouble()));
        _piece.Sway = 1.5f + (2f * (float)mRandom.NextDouble());
        _piece.Phase = (float)mRandom.NextDouble() * MathF.Tau;
        _piece.Spin = ((float)mRandom.NextDouble() - 0.5f) * 540f;
        _piece.Angle = (float)mRandom.NextDouble() * 360f;
    }

    private (float Width, float Height) Size() =>
        Transform is RectTransform { Rect: var r } && r.Width > 0f ? (r.Width, r.Height) : (1280f, 720f);

    private struct Piece
    {
        public RectTransform? Rect;
        public Vector2 Position;
        public float Speed;
        public float Sway;
        public float Phase;
        public float Spin;
        public float Angle;
    }
}
