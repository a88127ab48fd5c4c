/*
 * Builds object trees from templates, either in the scene or as detached prototypes. Both
 * Instantiate overloads lead to InstantiateAt, which creates the root and runs the template's
 * builder inside a BeginBuild scope, with this runtime as the current one. BuildPrototype runs the
 * same builder on a detached root without that scope, and ObjectTemplate.Prototype keeps the
 * result.
 */
using System.Numerics;

namespace Driftwood.Platform;

public sealed partial class GameRuntime
{
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) => InstantiateAt(template, null, parent);

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateAt(template, (position, rotation), parent);

    private SceneObject InstantiateAt(ObjectTemplate template, (Vector3 position, Quaternion rotation)? pose, Transform? parent)
    {
        var prev = current; current = this;
        try
        {
            SceneObject obj;
            using (BeginBuild())
            {
                obj = new SceneObject(this, template.Name, parent?.Object, detached: false);
                // Also set before the build, so a builder that reads the root's transform already
                // sees the requested pose.
                if (pose is { } p) obj.Transform.SetPositionAndRotation(p.position, p.rotation);
                template.Build(obj);
                // the builder may have moved the root while laying out its parts; the caller's pose wins
                if (pose is { } q) obj.Transform.SetPositionAndRotation(q.position, q.rotation);
            }
            return obj;
        }
        finally { current = prev; }
    }

    internal SceneObject BuildPrototype(ObjectTemplate template)
    {
        var prev = current; current = this;
        try
        {
            var root = SceneObject.CreateDetached(template.Name);
            template.Build(root);
            return root;
        }
        finally { current = prev; }
    }
}
