/*
 * Checks scene switching and resource loading against the headless game that the base class boots
 * for each test. Scenes are registered as factories, and a load only returns an operation; running
 * host frames carries it out, so assertions sit on both sides of RunFrame. The resource test
 * points the static AssetsRoot at a temporary folder and must put it back, because that setting
 * outlives the test.
 */
using Kestova.Engine.Core;
using Kestova.Engine.Scenes;

namespace Kestova.Engine.Tests;

public class SceneAndResourceTests : EngineTest
{
    [Fact]
    public void LoadingASceneKeepsOnlyKeptAliveObjects()
    {
        SceneManager.Register("TestA", () => new SceneObject("fromA"));
        SceneManager.Register("TestB", () => new SceneObject("fromB"));
        var scenes = Host.Runtime.SceneManager;
        scenes.LoadSceneNow("TestA");
        // Created while TestA is active, so only KeepAlive carries it across the switch. Its child
        // is never marked itself and survives through its parent.
        var kept = new SceneObject("kept");
        kept.KeepAlive();
        var child = new SceneObject("keptChild", kept.Transform);

        var op = scenes.LoadScene("TestB");
        Assert.False(op.IsDone);
        Assert.NotNull(SceneObject.Find("fromA")); // swaps at the end of the frame
        Host.RunFrame();

        Assert.True(op.IsDone);
        Assert.Equal("TestB", scenes.ActiveSceneName);
        Assert.Null(SceneObject.Find("fromA"));
        Assert.NotNull(SceneObject.Find("fromB"));
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.False(child.IsDestroyed);
    }

    [Fact]
    public void AsyncLoadCompletesOverFrames()
    {
        SceneManager.Register("TestAsync", () => new SceneObject("async"));
        var op = Host.Runtime.SceneManager.LoadSceneAsync("TestAsync");
        Host.RunFrame();
        // An async load is still pending after one frame and completes in the second, unlike
        // LoadScene, which finishes within one.
        Assert.False(op.IsDone);
        Host.RunFrame();
        Assert.True(op.IsDone);
        Assert.NotNull(SceneObject.Find("async"));
    }

    [Fact]
    public void AnUnregisteredSceneIsAnErrorAndChangesNothing()
    {
        // Dispose asserts a zero error count unless this is set, and the unknown scene name logs
        // exactly one error.
        ExpectErrors = true;
        var before = Host.Runtime.SceneManager.ActiveSceneName;
        var op = Host.Runtime.SceneManager.LoadScene("NoSuchScene");
        Host.RunFrame();
        Assert.False(op.Succeeded);
        Assert.Equal(before, Host.Runtime.SceneManager.ActiveSceneName);
        Assert.Equal(1, Log.ErrorCount);
    }

    private sealed record Sample(string Name, int Count);

    [Fact]
    public void ResourcesComeFromFactoriesThenFilesAndAMissOrBadFileGivesNull()
    {
        var root = Directory.CreateTempSubdirectory("kestova-assets").FullName;
        var oldRoot = Resources.Resources.AssetsRoot;
        try
        {
            Resources.Resources.AssetsRoot = root;
            Directory.CreateDirectory(Path.Combine(root, "Data"));
            File.WriteAllText(Path.Combine(root, "Data", "One.json"), """{ "name": "one", "count": 3 }""");
            File.WriteAllText(Path.Combine(root, "Data", "Bad.json"), "{ not json");
            // The factory is picked by prefix but receives the whole path, so "Made/Thing_4"
            // becomes the sample's name.
            Resources.Resources.Register("Made/Thing_", path => new Sample(path, 7));

            Assert.Equal(new Sample("one", 3), Resources.Resources.Load<Sample>("Data/One"));
            Assert.Equal(new Sample("Made/Thing_4", 7), Resources.Resources.Load<Sample>("Made/Thing_4"));
            Assert.Null(Resources.Resources.Load<Sample>("Data/Missing"));
            Assert.True(Resources.Resources.Exists("Data/One"));
            Assert.False(Resources.Resources.Exists("Data/Missing"));

            // Malformed JSON gives null like a missing file, but here logged errors are tolerated
            // when Dispose runs.
            ExpectErrors = true;
            Assert.Null(Resources.Resources.Load<Sample>("Data/Bad"));

            // Even a path that was loaded before completes only when a frame runs, so callers
            // can't rely on an immediate result.
            var request = Resources.Resources.LoadAsync<Sample>("Data/One");
            Assert.False(request.IsDone);
            Host.RunFrame();
            Assert.True(request.IsDone);
            Assert.Equal(3, request.Asset!.Count);
        }
        finally
        {
            Resources.Resources.AssetsRoot = oldRoot;
            Resources.Resources.ReleaseUnreferenced();
            Directory.Delete(root, recursive: true);
        }
    }
}
