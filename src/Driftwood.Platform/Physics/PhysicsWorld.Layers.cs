/*
 * Keeps one 32-bit mask per layer of the layers it ignores; each change sets or clears both
 * ignore[a] and ignore[b], so the pair reads the same in either order.
 */
namespace Driftwood.Platform;

public sealed partial class PhysicsWorld
{
    public void IgnoreLayerCollision(int a, int b, bool ignoreIt = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) { rt.Log.Warning($"IgnoreLayerCollision: layers {a} and {b} must be 0 to 31."); return; }
        if (ignoreIt) { ignore[a] |= 1u << b; ignore[b] |= 1u << a; }
        else { ignore[a] &= ~(1u << b); ignore[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && (ignore[a] & (1u << b)) != 0;

    internal bool LayersCollide(int a, int b) => (ignore[a] & (1u << b)) == 0;
}
