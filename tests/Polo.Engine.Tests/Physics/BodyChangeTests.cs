/*
 * Checks that an object reacts to its body being added, removed, switched between kinds or
 * deactivated while the world is running. The one theory builds a sphere at height 10, runs it,
 * applies the change and then watches its height for 25 steps.
 */
using System.Numerics;
using Polo.Engine.Physics;

namespace Polo.Engine.Tests.Physics;

public class BodyChangeTests
{
    public enum Change { AddBodyLater, RemoveBody, KinematicToDynamic, DynamicToKinematic, DeactivateAndBack }

    [Theory]
    [InlineData(Change.AddBodyLater, true)]
    [InlineData(Change.RemoveBody, false)]
    [InlineData(Change.KinematicToDynamic, true)]
    [InlineData(Change.DynamicToKinematic, false)]
    [InlineData(Change.DeactivateAndBack, true)]
    public void A_body_changed_at_run_time_falls_only_while_it_is_dynamic(Change change, bool fallsAfter)
    {
        using var device = PhysicsScene.NewDevice();
        var go = device.Build(() =>
        {
            var go = new GameObject(device, "Thing");
            go.transform.position = new Vector3(0, 10, 0);
            go.AddComponent<SphereCollider>();
            // The starting state depends on the change: no body for AddBodyLater, a kinematic one
            // for KinematicToDynamic, and otherwise a dynamic one that is already falling.
            if (change != Change.AddBodyLater) go.AddComponent<Rigidbody>().isKinematic = change == Change.KinematicToDynamic;
            return go;
        });
        device.Steps(5);

        switch (change)
        {
            case Change.AddBodyLater: device.Build(() => go.AddComponent<Rigidbody>()); break;
            case Change.RemoveBody:
                device.Destroy(go.GetComponent<Rigidbody>());
                // The removal gets a step to take effect before the height is read below.
                device.Steps(1);
                break;
            case Change.KinematicToDynamic: go.GetComponent<Rigidbody>()!.isKinematic = false; break;
            case Change.DynamicToKinematic: go.GetComponent<Rigidbody>()!.isKinematic = true; break;
            case Change.DeactivateAndBack:
                go.SetActive(false);
                device.Steps(5);
                go.SetActive(true);
                break;
        }
        // Read after the change, since a body that began dynamic has already dropped some way from
        // 10.
        var before = go.transform.position.Y;
        device.Steps(25);

        // 25 steps of 0.02 s are half a second, in which a fall from rest covers about 1.2 m,
        // hence the 1 m limit. A body that should not fall must keep exactly the same height.
        if (fallsAfter) Assert.True(go.transform.position.Y < before - 1f, $"{before} -> {go.transform.position.Y}");
        else Assert.Equal(before, go.transform.position.Y);
    }
}
