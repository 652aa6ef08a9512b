namespace Polo.Net;

/// <summary>
/// Object ids: 1..65535 are scene objects, numbered by the game from a scene-local index so every
/// member agrees without asking. Spawned objects take actor * 65536 + a per-actor sequence, so a
/// spawner names its object at once and ids never collide.
/// </summary>
public static class NetObjectIds
{
    public const int SceneIdLimit = 65536;
    public const int MaxActor = 32767;

    public static bool IsSceneObject(int id) => id > 0 && id < SceneIdLimit;

    public const int MaxScenes = 64;
    public const int MaxObjectsPerScene = 1023;

    /// <summary>
    /// The id of the <paramref name="localIndex"/>-th networked object placed in a scene. Scenes get
    /// separate blocks so a call buffered in one scene never lands on an object of another.
    /// </summary>
    public static int Scene(int sceneIndex, int localIndex)
    {
        if (sceneIndex is < 0 or >= MaxScenes)
            throw new ArgumentOutOfRangeException(nameof(sceneIndex));
        if (localIndex is < 0 or >= MaxObjectsPerScene)
            throw new ArgumentOutOfRangeException(nameof(localIndex));
        return sceneIndex * (MaxObjectsPerScene + 1) + localIndex + 1;
    }

    public static int Spawned(int actor, int sequence) => actor * SceneIdLimit + sequence;

    public static int ActorOf(int spawnedId) => spawnedId / SceneIdLimit;

    public static bool BelongsTo(int id, int actor) =>
        id >= SceneIdLimit && ActorOf(id) == actor && id % SceneIdLimit != 0;
}
