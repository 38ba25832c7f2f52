using System.Numerics;

namespace TamblinGames.Core.Utils;

/// <summary>A 2D vector kept as plain fields so it can be written in documents.</summary>
[Serializable]
public sealed class Vector2SerializeData
{
    public float x;
    public float y;

    public Vector2SerializeData() { }

    public Vector2SerializeData(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public Vector2SerializeData(Vector2 v) : this(v.X, v.Y) { }

    /// <summary>The vector placed in the plane z = 0.</summary>
    public Vector3 ToVector2() => new(x, y, 0f);
}

/// <summary>A 3D vector kept as plain fields so it can be written in documents.</summary>
[Serializable]
public sealed class Vector3SerializeData
{
    public float x;
    public float y;
    public float z;

    public Vector3SerializeData() { }

    public Vector3SerializeData(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3SerializeData(Vector3 v) : this(v.X, v.Y, v.Z) { }

    public Vector3 ToVector3() => new(x, y, z);
}

/// <summary>A bool held by reference, so several owners can share one flag.</summary>
public sealed class BoolInClass
{
    public bool boolInclass;

    public BoolInClass() { }

    public BoolInClass(bool value) => boolInclass = value;
}
