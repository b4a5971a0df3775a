/*
 * Checks that a `SceneSingleton` finds its component on demand, remembers it, and searches again
 * once it is destroyed or the scene is replaced.
 */
namespace SpiralSquad.Platform.Tests.Core;

public class SceneSingletonTests
{
    sealed class Manager : Behaviour;

    static readonly SceneSingleton<Manager> instance = new();

    [Fact]
    public void Finds_the_first_one_keeps_it_and_finds_again_after_removal_or_a_new_scene()
    {
        var scene = TestScenes.Create();
        Assert.Null(instance.Get());

        var first = scene.CreateObject("first").AddComponent<Manager>();
        var second = scene.CreateObject("second").AddComponent<Manager>();
        Assert.Same(first, instance.Get());

        // An explicit choice wins over the first one found.
        instance.Set(second);
        Assert.Same(second, instance.Get());

        scene.Destroy(second.gameObject);
        scene.Run(1);
        Assert.Same(first, instance.Get());

        // `first` was never destroyed, so null here shows that the lookup follows the newest
        // scene.
        var next = TestScenes.Create();
        Assert.Null(instance.Get());
        var fresh = next.CreateObject("fresh").AddComponent<Manager>();
        Assert.Same(fresh, instance.Get());
    }
}
