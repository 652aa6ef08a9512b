/*
 * Assembles one figure under a single root object, and returns that root for the caller to move or
 * add behaviours to. Body parts are separate primitives placed in the root's local space, so they
 * follow its position and yaw. The mallet is one combined mesh on its own child object. The figure
 * faces along local z, with the head at positive z.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;

namespace Polo.Desktop.Scenes;

/// <summary>
/// A stand-in horse and rider built from primitives: body, four legs, neck, head, rider, rider's
/// head and a mallet whose shaft and head are two submeshes of one mesh (two material slots).
/// </summary>
internal static class RiderFigure
{
    private static readonly Color Coat = new(0.45f, 0.28f, 0.16f);
    private static readonly Color Hoof = new(0.22f, 0.14f, 0.08f);
    private static readonly Color Skin = new(0.93f, 0.76f, 0.6f);
    private static readonly Color Cane = new(0.85f, 0.75f, 0.5f);
    private static readonly Color MalletHead = new(0.95f, 0.95f, 0.92f);

    public static GameObject Build(Device device, string name, Vector3 position, float yaw, Color shirt)
    {
        var root = new GameObject(device, name);
        root.transform.position = position;
        root.transform.rotation = Quat.Euler(0, yaw, 0);
        var t = root.transform;
        // The capsule stands along y by default; the quarter turn about x lays it along z. Scale
        // applies before rotation, so 1.1 is the body's length.
        SceneKit.Primitive(device, "Body", PrimitiveType.Capsule, Coat, t, new(0, 1.5f, 0), new(0.95f, 1.1f, 1.05f), new(90, 0, 0));
        foreach (var (x, z) in new[] { (-0.28f, 0.65f), (0.28f, 0.65f), (-0.28f, -0.65f), (0.28f, -0.65f) })
            SceneKit.Primitive(device, "Leg", PrimitiveType.Cylinder, Hoof, t, new(x, 0.55f, z), new(0.2f, 0.55f, 0.2f));
        SceneKit.Primitive(device, "Neck", PrimitiveType.Cube, Coat, t, new(0, 2.05f, 1.05f), new(0.32f, 0.85f, 0.38f), new(35, 0, 0));
        SceneKit.Primitive(device, "Head", PrimitiveType.Cube, Coat, t, new(0, 2.45f, 1.45f), new(0.3f, 0.32f, 0.62f), new(20, 0, 0));
        SceneKit.Primitive(device, "Rider", PrimitiveType.Capsule, shirt, t, new(0, 2.45f, -0.1f), new(0.5f, 0.45f, 0.36f));
        SceneKit.Primitive(device, "RiderHead", PrimitiveType.Sphere, Skin, t, new(0, 3.1f, -0.1f), new(0.32f, 0.32f, 0.32f));

        var mallet = new GameObject(device, "Mallet");
        mallet.transform.SetParent(t, worldPositionStays: false);
        mallet.transform.localPosition = new(0.42f, 2.3f, 0.1f);
        // The mesh hangs down from the mallet's origin, so this tilt swings it about the grip and
        // not about its middle.
        mallet.transform.localEulerAngles = new(25, 0, -18);
        // System.Numerics applies the left matrix first, so each part is scaled and then moved by
        // the full offset. The other way round, the shaft's -0.7 would shrink to -0.49.
        var mesh = Mesh.Combine("Mallet",
            (PrimitiveType.Cylinder, Matrix4x4.CreateScale(0.045f, 0.7f, 0.045f) * Matrix4x4.CreateTranslation(0, -0.7f, 0)),
            (PrimitiveType.Cube, Matrix4x4.CreateScale(0.11f, 0.11f, 0.34f) * Matrix4x4.CreateTranslation(0, -1.42f, 0)));
        // Materials go by submesh order: cane for the cylinder, then the light head for the cube.
        // Swapping either list alone swaps the colours.
        MeshRenderer.AddTo(mallet, mesh, new Material(Cane, "Shaft"), new Material(MalletHead, "MalletHead"));
        return root;
    }
}
