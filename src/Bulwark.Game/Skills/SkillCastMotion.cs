/*
 * Animates the shards that the cast template puts in the list, paced by the current animation of
 * the skeleton on the same node, or by one second without one.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Anim;

namespace Bulwark.Game.Skills;

/// <summary>Moves a cast effect's ring of shards: out from the middle and round, fading in and out with the cast.</summary>
public sealed class SkillCastMotion : Component
{
    public const int Shards = 6;
    public readonly List<Node> shards = new();
    private SkeletonAnimation? main;
    private float time;

    protected override void Awake() => main = Node.GetComponent<SkeletonAnimation>();

    protected override void Update()
    {
        time += Time.DeltaTime;
        float length = main?.CurrentDuration ?? 1f;
        float p = length > 0 ? Math.Clamp(time / length, 0f, 1f) : 1f;
        // The square root opens the ring fast, then slows it: at p 0.25 the radius is 0.375,
        // already halfway from 0.15 to 0.6.
        float radius = 0.15f + 0.45f * MathF.Sqrt(p);
        // Full between 0.15 and 0.8; p 0.9 gives 0.5, and a zero length gives p 1, so 0.
        float alpha = p < 0.15f ? p / 0.15f : p > 0.8f ? (1 - p) / 0.2f : 1f;
        for (int i = 0; i < shards.Count; i++)
        {
            // Uses unclamped time, so turning continues after p reaches 1.
            float a = i * MathF.Tau / shards.Count + time * 1.8f;
            shards[i].LocalPosition = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius * 0.55f, 0);
            var sk = shards[i].GetComponent<SkeletonAnimation>();
            if (sk is not null)
            {
                sk.Color = sk.Color.WithAlpha(alpha);
                sk.SortingLayer = main?.SortingLayer ?? "effect";
                sk.SortingOrder = (main?.SortingOrder ?? 0) + 1;
            }
        }
    }
}
