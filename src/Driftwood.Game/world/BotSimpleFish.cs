using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// A fish that only swims to and fro: sideways along its own axis, out to 8 units from where it started,
/// where it turns about once (by 160 to 199 degrees) and swims back the way it came, and so on. It looks at
/// its distance only every sixth frame.
/// </summary>
public class BotSimpleFish : Behaviour
{
    public const int STEPS_DELAY = 5;

    public float maxDistanceFromStartPoint = 40f;
    public float speed = 1f;
    public Vector3 startPoint;
    public Vector3 direction;
    public float distanceFromStartPoint;
    public bool isFar;
    public int k;

    protected override void OnStart()
    {
        startPoint = Transform.Position;
        direction = Vector3.UnitX;
        speed = 1f;
        maxDistanceFromStartPoint = 8f;
    }

    protected override void OnUpdate()
    {
        Transform.Translate(direction * speed * Time.DeltaTime);
        if (++k <= STEPS_DELAY) return;
        k = 0;
        distanceFromStartPoint = Vector3.Distance(Transform.Position, startPoint);
        if (distanceFromStartPoint < maxDistanceFromStartPoint)
        {
            isFar = false;
            return;
        }
        if (isFar) return;
        int turn = GameRandom.For(Object.Runtime).Range(160, 200);
        Transform.Rotate(new Vector3(0, turn, 0));
        isFar = true;
    }
}
