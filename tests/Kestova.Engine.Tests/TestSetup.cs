using Kestova.Engine.Core;
using Kestova.Engine.Hosting;


namespace Kestova.Engine.Tests;

/// <summary>A headless game per test; the test fails if the game logged an error it did not expect.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Log.ResetErrorCount();
        Host = new HeadlessHost().Boot();
    }

    protected HeadlessHost Host { get; }

    protected bool ExpectErrors { get; set; }

    public void Dispose()
    {
        Host.Dispose();
        if (!ExpectErrors)
        {
            Assert.Equal(0, Log.ErrorCount);
        }

        GC.SuppressFinalize(this);
    }
}
