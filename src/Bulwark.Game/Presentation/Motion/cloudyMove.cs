using System.Numerics;
using Bulwark.Engine;

namespace Bulwark.Game.Presentation.Motion;

/// <summary>Scrolls a cloud layer to the right and wraps it back to the left edge (local x units).</summary>
public sealed class cloudyMove : Component
{
    public float speed = 50f;
    public float rightLimit = 1100f;
    public float leftReset = -1100f;

    protected override void Update()
    {
        var p = Node.LocalPosition;
        float x = p.X + speed * Time.DeltaTime;
        if (x >= rightLimit) x = leftReset;
        Node.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
