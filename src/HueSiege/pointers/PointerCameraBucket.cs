/*
 * Holds a key and a possibly null camera, both settable only inside the assembly.
 */
using HueSiege.Platform.Cameras;

namespace HueSiege.Pointers;

/// <summary>A camera under its key.</summary>
public sealed class PointerCameraBucket
{
    internal CameraEnum _key;
    internal Camera? _camera;

    public CameraEnum Key => _key;

    public Camera? Camera => _camera;
}
