using System.Collections;
using System.Numerics;
using Bulwark.Engine;

namespace Bulwark.Game.Bosses;

/// <summary>
/// Shakes the camera, and with it an optional interface element (the battle field, which is drawn
/// through the interface), then puts both back exactly where they were.
/// </summary>
public sealed class cameraShake : Component
{
    public float shakeDuration = 0.5f;
    public float maxShakeMagnitude = 0.3f;
    public float dampingSpeed = 2f;
    public Node? uiElement;
    public Vector3 cameraOriginalWorldPos;
    public Vector2 uiOriginalAnchoredPos;
    public bool isShaking;
    /// <summary>Where the jitter comes from; the world's source unless a side show brings its own.</summary>
    public GameRandom? random;

    protected override void LateUpdate()
    {
        if (isShaking) return;
        cameraOriginalWorldPos = new Vector3(World.Cameras.Main.Position, 0);
        if (uiElement is not null && Node.Alive(uiElement)) uiOriginalAnchoredPos = uiElement.LocalPosition.XY();
    }

    public void TriggerShake()
    {
        if (isShaking) return;
        // Where things stand now, in case no late step has recorded them yet.
        LateUpdate();
        StartRoutine(Shake());
    }

    private IEnumerator Shake()
    {
        isShaking = true;
        float m = maxShakeMagnitude;
        var cam = World.Cameras.Main;
        var camStart = cameraOriginalWorldPos.XY();
        var uiStart = uiOriginalAnchoredPos;
        float t = 0;
        while (t < shakeDuration)
        {
            cam.Position = camStart + InsideUnitCircle() * m;
            if (uiElement is not null && Node.Alive(uiElement))
                uiElement.LocalPosition = new Vector3(uiStart + InsideUnitCircle() * m * 100, uiElement.LocalPosition.Z);
            m = BossRules.Damp(m, dampingSpeed, Time.DeltaTime);
            yield return null;
            t += Time.DeltaTime;
        }
        var camFrom = cam.Position;
        var uiFrom = uiElement?.LocalPosition.XY() ?? Vector2.Zero;
        float back = 0;
        const float BackTime = 0.1f;
        while (back < BackTime)
        {
            float p = back / BackTime;
            cam.Position = Vector2.Lerp(camFrom, cameraOriginalWorldPos.XY(), p);
            if (uiElement is not null && Node.Alive(uiElement))
                uiElement.LocalPosition = new Vector3(Vector2.Lerp(uiFrom, uiOriginalAnchoredPos, p), uiElement.LocalPosition.Z);
            yield return null;
            back += Time.DeltaTime;
        }
        cam.Position = cameraOriginalWorldPos.XY();
        if (uiElement is not null && Node.Alive(uiElement))
            uiElement.LocalPosition = new Vector3(uiOriginalAnchoredPos, uiElement.LocalPosition.Z);
        isShaking = false;
    }

    private Vector2 InsideUnitCircle()
    {
        // Rejection keeps the points uniform over the disc.
        while (true)
        {
            var r = random ?? Random;
            var p = new Vector2(r.Range(-1f, 1f), r.Range(-1f, 1f));
            if (p.LengthSquared() <= 1) return p;
        }
    }
}
