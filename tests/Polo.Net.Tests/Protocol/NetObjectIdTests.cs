namespace Polo.Net.Tests.Protocol;

public class NetObjectIdTests
{
    [Fact]
    public void Scene_and_spawned_ids_never_meet()
    {
        var scene = new HashSet<int>();
        for (int s = 0; s < NetObjectIds.MaxScenes; s++)
        {
            for (int i = 0; i < NetObjectIds.MaxObjectsPerScene; i++)
                Assert.True(scene.Add(NetObjectIds.Scene(s, i)));
        }
        Assert.All(scene, id => Assert.True(NetObjectIds.IsSceneObject(id)));

        foreach (int actor in new[] { 1, 2, 500, NetObjectIds.MaxActor })
        {
            foreach (int n in new[] { 1, 2, NetObjectIds.SceneIdLimit - 1 })
            {
                int id = NetObjectIds.Spawned(actor, n);
                Assert.False(NetObjectIds.IsSceneObject(id));
                Assert.True(NetObjectIds.BelongsTo(id, actor));
                Assert.False(NetObjectIds.BelongsTo(id, actor + 1));
                Assert.True(id > 0);
            }
        }
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(64, 0)]
    [InlineData(0, 1023)]
    [InlineData(0, -1)]
    public void Scene_ids_out_of_range_are_refused(int scene, int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => NetObjectIds.Scene(scene, index));
}
