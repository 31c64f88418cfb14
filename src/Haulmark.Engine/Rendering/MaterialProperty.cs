using System.Numerics;

namespace Haulmark.Engine;

/// <summary>What a material property holds.</summary>
internal enum MaterialPropertyKind : byte
{
    Vector,
    Matrix,
    Texture,
}

/// <summary>One named value of a material: a float (x of the vector), vector, colour, matrix or texture.</summary>
internal struct MaterialProperty
{
    public MaterialPropertyKind Kind;
    public Vector4 Vector;
    public Matrix4x4 Matrix;
    public Texture? Texture;
}
