using System.Numerics;

namespace Haulmark.Engine;

public sealed partial class Camera
{
    private bool _customCulling;
    private Matrix4x4 _culling = Matrix4x4.Identity;

    /// <summary>
    /// The view-projection matrix whose frustum decides which renderers this camera draws: its own view × projection
    /// unless a caller sets a narrower one (a mirror's reflection culls to the part of the view the mirror covers).
    /// It changes nothing but the culling; cube-face renders always cull by their face.
    /// </summary>
    public Matrix4x4 CullingMatrix
    {
        get => _customCulling ? _culling : WorldToCameraMatrix * ProjectionMatrix;
        set
        {
            _culling = value;
            _customCulling = true;
        }
    }

    /// <summary>True while a caller-set culling matrix is in use.</summary>
    public bool HasCustomCullingMatrix => _customCulling;

    /// <summary>Goes back to culling by the camera's own view and projection.</summary>
    public void ResetCullingMatrix() => _customCulling = false;
}
