/*
 * Gives a test its own data folder and a headless host whose frames last frameDelta, 1/60 s by
 * default. The GUID in the folder name keeps parallel tests apart, and the fixed default seed
 * makes random results repeatable.
 */
using Flagflow.Engine.Hosting;

namespace Flagflow.Engine.Tests;

/// <summary>A runtime over a fresh temporary data folder, removed when the test ends.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(int seed = 1, float frameDelta = 1f / 60f)
    {
        Folder = Path.Combine(Path.GetTempPath(), "flagflow-test-" + Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions { DataFolder = Folder, RandomSeed = seed });
        Host = new HeadlessHost(Runtime, frameDelta);
    }

    public string Folder { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
