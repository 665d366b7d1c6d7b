using Engine;
using Framework.Tests.Storage;
using Vardek;

namespace Framework.Tests.Net;

/// <summary>A headless game with the Http component, a local test server and the completions its requests reported.</summary>
public abstract class HttpFixture : StorageFixture
{
    protected readonly TestHttpServer _server = new();
    protected readonly HeadlessHost _host;
    protected readonly List<(Http.Status status, string? text)> _completions = new();

    protected HttpFixture()
    {
        _host = NewHost();
        new SceneObject("Game").AddComponent<Http>();
    }

    public override void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        base.Dispose();
    }

    protected void Record(Http.Status status, string? text) => _completions.Add((status, text));

    // The transfer runs on the client's threads: give it real time between frames, with a cap so a fault fails fast.
    protected void StepUntilCompleted(int expected = 1)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (_completions.Count < expected && DateTime.UtcNow < deadline)
        {
            _host.Step();
            Thread.Sleep(2);
        }
        Assert.True(_completions.Count >= expected, "the request never completed");
    }
}
