using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Physics;

namespace Quor.Engine.Rendering;

/// <summary>
/// Picks the sprite under a screen point for one camera: the camera's ray meets each drawn sprite renderer's
/// plane, and a sprite is hit when the point falls inside the rectangle it draws (flips included; sliced and
/// tiled sprites by their size). Of the sprites hit, the one drawn last by the compositor's sort wins (higher
/// sorting layer, then higher order, then nearer, then enabled later), so the finger takes what the eye sees on
/// top. The distance answered is along the ray, so a nearer collider still wins over a sprite behind it.
/// Only sprites of the world's compositor that are enabled, visible to the camera's mask and not fully
/// transparent count. A point outside the camera's viewport picks nothing. Allocation-free.
/// </summary>
public sealed class SpritePicker : IScreenPicker
{
    private readonly RenderPipeline pipeline;

    public SpritePicker(World world) => pipeline = RenderPipeline.For(world);

    public bool Pick(IRayCamera camera, Vector2 screenPoint, int layerMask, out SceneObject? picked, out float distance)
    {
        picked = null;
        distance = float.PositiveInfinity;
        if (!camera.IsUsable) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        var forward = ray.Direction;
        var eye = ray.Origin;
        if (camera is Camera cam)
        {
            var vp = cam.ScreenToViewportPoint(new Vector3(screenPoint, 0f));
            if (vp.X < 0f || vp.X > 1f || vp.Y < 0f || vp.Y > 1f) return false;
            forward = cam.Transform.Forward;
            eye = cam.Transform.Position;
        }

        SpriteRenderer? best = null;
        float bestDepth = 0f, bestDistance = 0f;
        var renderers = pipeline.RendererList;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not SpriteRenderer s || s.Sprite == null) continue;
            if ((layerMask & (1 << s.SceneObject.Layer)) == 0) continue;
            if (s.Color.A <= 0f) continue;
            if (!Hit(s, ray, out var t, out var point)) continue;
            var depth = Vector3.Dot(point - eye, forward);
            if (best != null && !DrawsAfter(s, depth, best, bestDepth)) continue;
            best = s;
            bestDepth = depth;
            bestDistance = t;
        }
        if (best == null) return false;
        picked = best.SceneObject;
        distance = bestDistance;
        return true;
    }

    /// <summary>Whether the ray meets the sprite's drawn rectangle; the distance along the ray and the world point.</summary>
    public static bool Hit(SpriteRenderer s, Ray ray, out float distance, out Vector3 point)
    {
        distance = 0f;
        point = default;
        var sprite = s.Sprite;
        if (sprite == null) return false;
        var m = s.Transform.LocalToWorld;
        var origin = m.Translation;
        var normal = Vector3.Cross(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23));
        var facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-9f) return false;
        var t = Vector3.Dot(origin - ray.Origin, normal) / facing;
        if (t < 0f) return false;
        point = ray.GetPoint(t);
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var local = Vector3.Transform(point, inv);
        var size = s.Size;
        var left = -sprite.Pivot.X * size.X;
        var bottom = -sprite.Pivot.Y * size.Y;
        float x0 = left, x1 = left + size.X, y0 = bottom, y1 = bottom + size.Y;
        if (s.FlipX) (x0, x1) = (-x1, -x0);
        if (s.FlipY) (y0, y1) = (-y1, -y0);
        if (local.X < x0 || local.X > x1 || local.Y < y0 || local.Y > y1) return false;
        distance = t;
        return true;
    }

    /// <summary>The compositor's order: sorting layer, then order, then depth (far first), then sequence.</summary>
    private static bool DrawsAfter(Renderer a, float aDepth, Renderer b, float bDepth)
    {
        if (a.SortingLayerIndex != b.SortingLayerIndex) return a.SortingLayerIndex > b.SortingLayerIndex;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
        if (aDepth != bDepth) return aDepth < bDepth;
        return a.sequence > b.sequence;
    }
}
