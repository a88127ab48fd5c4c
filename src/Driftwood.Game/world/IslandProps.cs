using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>Small meshes the island scene places before the art kit's props arrive.</summary>
public static class IslandProps
{
    /// <summary>A wooden crate: a cube of flat-shaded faces, lighter planks banded with darker frames.</summary>
    public static Mesh CrateMesh(float size)
    {
        float h = size / 2f;
        var faces = new (Vector3 n, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<Color32>(); var idx = new List<int>();
        var plank = new Color32(176, 124, 70); var frame = new Color32(122, 82, 44);
        foreach (var (n, u, v) in faces)
        {
            // a frame band around the edge and the plank panel inside, each as quads on the face
            const float b = 0.16f;
            Quad(n, u, v, -1, -1, 1, -1 + 2 * b, frame);
            Quad(n, u, v, -1, 1 - 2 * b, 1, 1, frame);
            Quad(n, u, v, -1, -1 + 2 * b, -1 + 2 * b, 1 - 2 * b, frame);
            Quad(n, u, v, 1 - 2 * b, -1 + 2 * b, 1, 1 - 2 * b, frame);
            Quad(n, u, v, -1 + 2 * b, -1 + 2 * b, 1 - 2 * b, 1 - 2 * b, plank);
        }
        return new Mesh($"Crate{size:0.0}") { Positions = pos.ToArray(), Normals = nrm.ToArray(), Colors = col.ToArray(), Indices = idx.ToArray() };

        void Quad(Vector3 n, Vector3 u, Vector3 v, float u0, float v0, float u1, float v1, Color32 c)
        {
            int s = pos.Count;
            var o = n * h;
            pos.Add(o + (u * u0 + v * v0) * h); pos.Add(o + (u * u1 + v * v0) * h);
            pos.Add(o + (u * u1 + v * v1) * h); pos.Add(o + (u * u0 + v * v1) * h);
            for (int i = 0; i < 4; i++) { nrm.Add(n); col.Add(c); }
            // wound so the face looks out along n
            if (Vector3.Dot(Vector3.Cross(u, v), n) > 0) { idx.AddRange(new[] { s, s + 1, s + 2, s, s + 2, s + 3 }); }
            else { idx.AddRange(new[] { s, s + 2, s + 1, s, s + 3, s + 2 }); }
        }
    }
}
