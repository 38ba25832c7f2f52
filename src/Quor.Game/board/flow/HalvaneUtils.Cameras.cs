using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Game.WorldRepresentation.Layout;

namespace QuorCasual.Utils;

/// <summary>
/// The camera that draws each render layer of the board scene, moving objects between cameras so they keep their
/// place on screen, the backup camera and the camera blend of the hub, and hierarchy helpers.
/// </summary>
public sealed partial class HalvaneUtils
{
    /// <summary>Camera per layer name; an entry whose camera was destroyed is searched again on the next request.</summary>
    public Dictionary<string, Camera?>? cachedCamerasByLayer;
    public Camera? cameraBackup;

    // ---- Cameras and layers ----

    /// <summary>The camera that draws <paramref name="layer"/>; a search (not a cache hit) may switch it on.</summary>
    public Camera? GetCameraLayer(int layer, bool enableCamera)
    {
        cachedCamerasByLayer ??= new Dictionary<string, Camera?>(StringComparer.Ordinal);
        var name = Layers.LayerToName(layer);
        if (!cachedCamerasByLayer.TryGetValue(name, out var cached) || !cached.IsAlive())
        {
            Debug.Log("Not set camera for layer " + name + " . Searching...");
            var found = FindCameraForLayer(name);
            if (found != null)
            {
                Debug.Log("Found camera for layer: " + found.SceneObject.Name);
                if (enableCamera)
                {
                    found.SceneObject.SetActive(true);
                    found.Enabled = true;
                }
            }
            cachedCamerasByLayer[name] = found;
        }
        return cachedCamerasByLayer[name];
    }

    private static Camera? FindCameraForLayer(string name)
    {
        var game = QuorGame.IsInstanceValid ? QuorGame.Instance : null;
        switch (name)
        {
            case "Perspective Background VFX": return game?.perspectiveCamera;
            case "Perspective Background VFX Front": return game?.perspectiveFrontLayoutCamera;
            case "BoardTile": return Match3Manager.IsInstanceValid ? Match3Manager.Instance?.gameCamera?.Get<Camera>() : null;
            case "FirstLayer":
                var layout = game?.Layout;
                return layout.IsAlive() ? layout.firstPlaneCamera : null;
            case "UI":
                var ui = game?.UI;
                return ui.IsAlive() ? ui.uiCamera : null;
            case "Tutorials": return TutorialBoardController.IsInstanceValid ? TutorialBoardController.Instance?.tutorialsCamera : null;
            case "BoardTile Front": return game?.ortographicCameraFront;
            case "Perspective Board": return game?.perspectiveInBoardCamera;
            default: return game?.worldMiddleGroundCamera;
        }
    }

    /// <summary>Sets the layer of <paramref name="obj"/>'s object and then of every child's subtree, in order.</summary>
    public void ChangeLayerToChildren(Transform obj, int newlayer) => obj.Owner.SetLayerRecursively(newlayer);

    /// <summary>Moves an object (and its descendants) to another layer without moving it on screen; its z becomes <paramref name="zValue"/>.</summary>
    public void ChangeLayerInSameViewportPosition(SceneObject go, int layer, float zValue)
    {
        var from = GetCameraLayer(go.Layer, false);
        var to = GetCameraLayer(layer, false);
        var position = go.Transform.Position;
        if (from != null && to != null) position = to.ViewportToWorldPoint(from.WorldToViewportPoint(position));
        go.SetLayerRecursively(layer);
        go.Transform.Position = new Vector3(position.X, position.Y, zValue);
    }

    /// <summary>The point of the perspective camera's world at the screen point where the orthographic camera shows <paramref name="position"/>.</summary>
    public Vector3 OrtographicToPerspective(Vector3 position)
    {
        var game = QuorGame.Instance;
        var ortho = game?.ortographicCamera;
        var persp = game?.perspectiveCamera;
        if (ortho == null || persp == null) return position;
        return persp.ScreenToWorldPoint(ortho.WorldToScreenPoint(position));
    }

    public Vector3 PerspectiveToOrtographic(Vector3 position)
    {
        var game = QuorGame.Instance;
        var ortho = game?.ortographicCamera;
        var persp = game?.perspectiveCamera;
        if (ortho == null || persp == null) return position;
        return ortho.ScreenToWorldPoint(persp.WorldToScreenPoint(position));
    }

    // ---- Camera backup ----

    /// <summary>Makes the inactive "Camera Backup" beside <paramref name="fromCamera"/> once (again after its scene is gone).</summary>
    public void CreateBackupIfNotExists(Camera fromCamera)
    {
        if (cameraBackup.IsAlive()) return;
        var backup = new SceneObject("Camera Backup", fromCamera.Transform.Parent);
        backup.Transform.LocalPosition = fromCamera.Transform.LocalPosition;
        backup.Transform.LocalRotation = fromCamera.Transform.LocalRotation;
        cameraBackup = backup.Add<Camera>();
        transformBackup = backup.Transform;
        CopyCameraProperties(fromCamera, cameraBackup);
        backup.SetActive(false);
    }

    /// <summary>
    /// Copies background colour, clear flags, culling mask, depth, far and near clip planes and field of view. A
    /// camera's aspect is not a setting here (it follows the shape of what it draws into), so it is not copied.
    /// </summary>
    public void CopyCameraProperties(Camera fromCamera, Camera toCamera)
    {
        toCamera.BackgroundColor = fromCamera.BackgroundColor;
        toCamera.ClearFlags = fromCamera.ClearFlags;
        toCamera.CullingMask = fromCamera.CullingMask;
        toCamera.Depth = fromCamera.Depth;
        toCamera.FarClip = fromCamera.FarClip;
        toCamera.NearClip = fromCamera.NearClip;
        toCamera.FieldOfView = fromCamera.FieldOfView;
    }

    public Camera? GetBackup()
    {
        if (cameraBackup.IsAlive()) return cameraBackup;
        Debug.LogError("No backup camera to load from");
        return null;
    }

    // ---- Camera blend ----

    public void InitBlending(Camera initialCamera)
    {
        isBlending = true;
        initialPosition = initialCamera.Transform.Position;
        initialRotation = initialCamera.Transform.Rotation;
        initialFov = initialCamera.FieldOfView;
        blendTime = 0f;
    }

    /// <summary>One step of the blend from the remembered pose to <paramref name="finalCamera"/> (read anew each step); true when it ended.</summary>
    public bool BlendCameraProperties(Camera originalCamera, Camera finalCamera)
    {
        if (!isBlending)
        {
            Debug.LogError("You must initialize the blending first");
            return false;
        }
        var x = smoothTime > 0f ? blendTime / smoothTime : 1f;
        var t = easeInOut != null ? easeInOut.Evaluate(x) : x;
        var target = finalCamera.Transform;
        originalCamera.Transform.Position = Vector3.Lerp(initialPosition, target.Position, t);
        originalCamera.Transform.Rotation = Quaternion.Slerp(initialRotation, target.Rotation, t);
        originalCamera.FieldOfView = initialFov + (finalCamera.FieldOfView - initialFov) * t;
        if (!(blendTime < smoothTime))
        {
            originalCamera.Transform.Position = target.Position;
            originalCamera.Transform.Rotation = target.Rotation;
            originalCamera.FieldOfView = finalCamera.FieldOfView;
            blendTime = 0f;
            RaiseFinishedBlending();
            return true;
        }
        blendTime += GameTime.Delta;
        return false;
    }

    public void ResetBlend() => blendTime = 0f;

    public bool IsCloseEnough() => !(blendTime < smoothTime);

    // ---- Hierarchy helpers ----

    public SceneObject InstantiateAndSetAsChild(ObjectTemplate newChild, Transform parent, string? newName, bool scaleAsParent)
    {
        var copy = World.Current.Instantiate(newChild);
        if (!string.IsNullOrEmpty(newName)) copy.Name = newName;
        copy.Transform.SetParent(parent, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = scaleAsParent ? parent.LocalScale : Vector3.One;
        return copy;
    }

    public void SetParentOf(Transform child, Transform newParent)
    {
        child.SetParent(newParent, true);
        child.LocalPosition = Vector3.Zero;
        child.LocalRotation = Quaternion.Identity;
    }

    public void QuitParentOf(Transform child) => child.SetParent(null, true);

    public Transform[] GetChildrenOf(Transform t)
    {
        var children = new Transform[t.ChildCount];
        for (var i = 0; i < children.Length; i++) children[i] = t.GetChild(i);
        return children;
    }

    /// <summary>Every descendant, depth first: each child followed by its own descendants (inactive ones included).</summary>
    public List<Transform> GetAllDescendantsOf(Transform t)
    {
        var list = new List<Transform>();
        AddDescendants(t, list);
        return list;
    }

    private static void AddDescendants(Transform t, List<Transform> into)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            into.Add(child);
            AddDescendants(child, into);
        }
    }

    public SceneObject[] GetChildrenWithTag(SceneObject obj, string tag)
    {
        var all = GetAllDescendantsOf(obj.Transform);
        var tagged = new List<SceneObject>();
        foreach (var t in all)
            if (t.Owner.CompareTag(tag)) tagged.Add(t.Owner);
        return tagged.ToArray();
    }

    public T? GetComponentInChildrenButNotParent<T>(Transform? t) where T : class
    {
        if (t == null) Debug.LogError("Transform null");
        else
            for (var i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i).Owner.Get<T>();
                if (c != null) return c;
            }
        Debug.LogError("Child not found");
        return null;
    }

    public T[] GetComponentsInChildrenButNotParent<T>(Transform? t) where T : class
    {
        if (t == null)
        {
            Debug.LogError("Transform null");
            return Array.Empty<T>();
        }
        var list = new List<T>();
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).Owner.Get<T>();
            if (c != null) list.Add(c);
        }
        return list.ToArray();
    }

    public T? GetComponentInChildrenInactive<T>(Transform parent) where T : class
    {
        foreach (var d in GetAllDescendantsOf(parent))
        {
            var c = d.Owner.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildrenInactive<T>(Transform parent) where T : class
    {
        var list = new List<T>();
        foreach (var d in GetAllDescendantsOf(parent)) list.AddRange(d.Owner.GetAll<T>());
        return list.ToArray();
    }

    public T? GetSafeComponent<T>(SceneObject obj) where T : class
    {
        var c = obj.Get<T>();
        if (c == null) Debug.LogError("Expected to find component of type " + typeof(T).Name + " but found none", obj);
        return c;
    }

    /// <summary>The sprite's texture when the sprite is as wide as it; otherwise a new texture of the sprite's rectangle.</summary>
    public static Texture GetTextureFromSprite(Sprite sprite)
    {
        var (x, y, w, h) = sprite.Rect;
        if (w == sprite.Texture.Width) return sprite.Texture;
        var texture = new Texture(w, h, sprite.Name);
        var source = sprite.Texture;
        for (var j = 0; j < h; j++)
            for (var i = 0; i < w; i++)
                texture.SetPixel(i, j, source.GetPixel(x + i, y + j));
        Debug.Log(w * h + "_" + w * h);
        texture.Apply();
        return texture;
    }
}
