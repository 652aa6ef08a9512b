/*
 * Carries one object's spawn: its ids, template and starting pose.
 */
using System.Numerics;

namespace Polo.Net.Client;

public readonly record struct SpawnEvent(int ObjectId, int Owner, string Template, Vector3 Position, Quaternion Rotation);
