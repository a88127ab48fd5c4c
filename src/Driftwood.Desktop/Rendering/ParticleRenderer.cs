/*
 * Builds one camera-facing quad per live particle on the CPU and feeds it to rlgl's immediate
 * batch. Draw walks the runtime's emitters, skips those that are idle, inactive or too far, and
 * takes the texture from the emitter's material or the soft dot made once by MakeSoftDot. Depth
 * writes and culling are off for the whole pass and go back on only after the batch is flushed.
 * Quads are drawn in emitter and particle order, without sorting.
 */
using System.Numerics;
using Driftwood.Platform;
using Raylib_cs;
using PImage = Driftwood.Platform.Image;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// Draws the particles the emitters simulated this frame as soft quads turned to the camera, faded into the
/// fog like the rest of the world. Runs inside the 3D pass, after the transparent surfaces.
/// </summary>
internal sealed class ParticleRenderer
{
    private const int QuadsMode = 0x0007; // RL_QUADS
    private readonly TextureCache textures;
    private readonly PImage softDot = MakeSoftDot(32);

    public ParticleRenderer(TextureCache textures) => this.textures = textures;

    public void Draw(GameRuntime rt, Vector3 eye, Vector3 right, Vector3 up, float viewDistance)
    {
        var emitters = rt.Registry<ParticleEmitter>().Items;
        if (emitters.Count == 0) return;
        var rs = rt.RenderSettings;
        var fog = rs.FogColor.ToColor32();
        // The span has a floor of 0.01 so that equal fog distances do not divide by zero below.
        float fogStart = rs.FogStartDistance, fogSpan = Math.Max(0.01f, rs.FogEndDistance - rs.FogStartDistance);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            if (em.ParticleCount == 0 || !em.IsAttached || !em.Object.ActiveInHierarchy) continue;
            var origin = em.Transform.Position;
            // Only the emitter's origin is tested; the extra 20 units leave room for particles
            // that have drifted towards the eye.
            if (Vector3.Distance(eye, origin) > viewDistance + 20) continue;
            var image = em.Material?.Texture ?? softDot;
            var tint = em.Material?.Color ?? Platform.Color.White;
            var tex = textures.Get(image);
            // Null means the positions are already in world space; otherwise they follow the
            // emitter's transform.
            var local = em.WorldSpace ? (Matrix4x4?)null : em.Transform.LocalToWorld;
            Rlgl.SetTexture(tex.Id);
            foreach (ref readonly var p in em.Particles)
            {
                var pos = local is { } m ? Vector3.Transform(p.Position, m) : p.Position;
                var c = (em.ColorAt(p) * tint).ToColor32();
                if (rs.Fog)
                {
                    float f = Math.Clamp((Vector3.Distance(eye, pos) - fogStart) / fogSpan, 0f, 1f);
                    // Colour goes fully to the fog but alpha drops by at most 60 percent: at f = 1
                    // an alpha of 200 ends near 80.
                    c = new Color32(Mix(c.R, fog.R, f), Mix(c.G, fog.G, f), Mix(c.B, fog.B, f), (byte)(c.A * (1f - f * 0.6f)));
                }
                float h = p.Size * 0.5f;
                // Corners run top left, bottom left, bottom right, top right, in step with the
                // texture coordinates below.
                var a = pos + (-right + up) * h;
                var b = pos + (-right - up) * h;
                var d = pos + (right - up) * h;
                var t = pos + (right + up) * h;
                // Makes room for four vertices first, so a full batch is flushed between quads and
                // not inside one.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(QuadsMode);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(t.X, t.Y, t.Z);
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
        }
        // Queued quads are drawn with the state in force at the flush, so this must come before
        // culling and depth writes return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static byte Mix(byte a, byte b, float t) => (byte)(a + (b - a) * t);

    /// <summary>A round puff: white, its alpha falling off smoothly from the centre.</summary>
    private static PImage MakeSoftDot(int size)
    {
        var img = new PImage(size, size, "soft particle");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's centre and scaled so that 1 is the edge of the circle;
                // corners go past 1 and clamp to alpha 0.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r)) / r;
                float a = Math.Clamp(1 - d, 0, 1);
                // Smoothstep: halfway out, a = 0.5 gives 0.25 * 2 = 0.5, an alpha of 127.
                img.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * a * (3 - 2 * a) * 255)));
            }
        return img;
    }
}
