using System.Numerics;
using Bulwark.Engine;

namespace Bulwark.Game.Presentation.Motion;

/// <summary>
/// Sends a background object across the screen to the right again and again: once it leaves
/// the view (viewport x beyond <see cref="disX"/>) it waits <see cref="intervalTime"/> seconds
/// at its start position before the next pass.
/// </summary>
public sealed class bgObjectMove : Component
{
    public float moveSpeed = 5f;
    public float intervalTime = 2f;
    public float disX = 1.5f;
    public Vector3 beginPos;
    public float delayTime;

    protected override void Awake() => beginPos = Node.LocalPosition;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (delayTime <= 0)
        {
            // Along the object's own right axis, in world units.
            float a = Node.WorldRotation * (MathF.PI / 180f);
            var step = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (moveSpeed * dt);
            var p = Node.Position;
            Node.Position = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
            if (World.Cameras.Main.WorldToViewport(Node.Position2).X > disX)
            {
                delayTime = intervalTime;
                Node.LocalPosition = new Vector3(beginPos.X, beginPos.Y, 0);
            }
        }
        if (delayTime > 0) delayTime -= dt;
    }
}
