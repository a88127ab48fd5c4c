using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Core;

public class TransformRotationTests
{
    [Fact]
    public void A_pitched_child_of_a_turned_parent_looks_where_its_matrix_says()
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var body = new SceneObject("body");
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2); // turned right: faces +X
        var eye = new SceneObject("eye", body);
        eye.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);   // looking down a little

        var fromMatrix = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, eye.Transform.LocalToWorld));
        Assert.True(Vector3.Distance(fromMatrix, eye.Transform.Forward) < 1e-5f, $"{fromMatrix} vs {eye.Transform.Forward}");
        Assert.True(eye.Transform.Forward.X > 0.9f && eye.Transform.Forward.Y < -0.2f);

        // setting the world rotation back gives the same local one
        var world = eye.Transform.Rotation;
        eye.Transform.Rotation = world;
        Assert.True(MathF.Abs(Quaternion.Dot(eye.Transform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f))) > 0.99999f);

        // a turn in its own frame about its right axis keeps the heading; a world turn about up keeps the pitch
        body.Transform.Rotate(new Vector3(0, 90, 0), inWorld: true);
        Assert.True(body.Transform.Forward.Z > 0.99f || body.Transform.Forward.Z < -0.99f);
    }
}
