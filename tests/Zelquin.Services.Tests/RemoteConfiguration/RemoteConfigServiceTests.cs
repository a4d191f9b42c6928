/*
 * Checks the remote configuration service and its sources: how text becomes typed values, on which
 * frame answers come, and when fetched values, defaults and the cache file are served. The service
 * moves on with the game's frames, so a test puts it in a world with Clock, calls it and then
 * ticks with Frames. FetchAsync only brings values in; they are served after Activate. The sources
 * are also read directly, where a failure is a RemoteConfigSourceException whose message is the
 * reason.
 */
namespace Zelquin.Services.Tests.RemoteConfiguration;

using System.Net;
using System.Text;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Services.Ads;
using Zelquin.Services.RemoteConfiguration;

public sealed class RemoteConfigServiceTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData("40", 40L, 40.0, false)]
    [InlineData(" 40 ", 40L, 40.0, false)]
    [InlineData("-7", -7L, -7.0, false)]
    [InlineData("40.9", 40L, 40.9, false)]
    [InlineData("1e3", 1000L, 1000.0, false)]
    [InlineData("soon", 0L, 0.0, false)]
    [InlineData("", 0L, 0.0, false)]
    [InlineData("true", 0L, 0.0, true)]
    [InlineData("1", 1L, 1.0, true)]
    [InlineData("On", 0L, 0.0, true)]
    [InlineData("no", 0L, 0.0, false)]
    [InlineData("1e400", 0L, 0.0, false)]
    public void Value_Conversions_AreTheServicesOwn(string text, long whole, double number, bool flag)
    {
        // Whole numbers are cut, not rounded, so "40.9" gives 40, and "1e3" gives 1000. Text that
        // is no number gives 0, and so does "1e400", which is beyond the range of a double. The
        // flag follows its own words: "1", "true" and "On" are true, while "40" is false although
        // it is not zero.
        var value = new RemoteConfigValue(text);
        Assert.Equal(text, value.StringValue);
        Assert.Equal(whole, value.LongValue);
        Assert.Equal(number, value.DoubleValue, 9);
        Assert.Equal(flag, value.BooleanValue);
    }

    [Theory]
    [InlineData("memory", RemoteDependencyStatus.Available)]
    [InlineData("none", RemoteDependencyStatus.UnavailableMissing)]
    [InlineData("invalid", RemoteDependencyStatus.UnavailableInvalid)]
    public void DependencyCheck_AnswersOnTheFrameItIsDue_NeverInsideTheCall(string source, RemoteDependencyStatus expected)
    {
        // Both "none" and "invalid" pass no source; the sourceInvalid flag alone tells a source
        // never given from one that could not be used.
        var service = new RemoteConfigService(source == "memory" ? new MemoryRemoteConfigSource() : null, sourceInvalid: source == "invalid");
        var (world, time) = Clock(service);
        var answers = new List<(RemoteDependencyStatus, long)>();

        service.CheckAndFixDependencies(s => answers.Add((s, time.FrameCount)));
        // An answer inside the call would reach the caller before its own next line had run.
        Assert.Empty(answers);
        Frames(world, 30);

        // The 30 ticks go well past frame 12, so the single entry also shows that the answer is
        // not repeated.
        Assert.Equal([(expected, 12L)], answers);
    }

    [Fact]
    public void Fetch_Success_ServesNothingUntilActivated()
    {
        var service = new RemoteConfigService(new MemoryRemoteConfigSource("""{ "a": 1, "b": "two", "c": true, "d": null, "e": [1, 2] }""")) { WaitForReplies = true };
        var (world, _) = Clock(service);
        var done = 0;
        service.FetchAsync(TimeSpan.FromHours(2), () => done++);
        // Pending is set within the call itself, before a frame has passed.
        Assert.Equal(RemoteFetchStatus.Pending, service.LastFetchStatus);
        Frames(world, 20);

        Assert.Equal(1, done);
        Assert.Equal(RemoteFetchStatus.Success, service.LastFetchStatus);
        Assert.Empty(service.Keys);
        // An unknown key gives an empty value, neither null nor an exception.
        Assert.Equal("", service.GetValue("a").StringValue);

        Assert.True(service.Activate());
        // The first call used up the fetched values, so a second has nothing new to serve and
        // answers false.
        Assert.False(service.Activate());
        Assert.Equal(["a", "b", "c", "d", "e"], service.Keys);
        Assert.Equal(1L, service.GetValue("a").LongValue);
        Assert.Equal("two", service.GetValue("b").StringValue);
        Assert.True(service.GetValue("c").BooleanValue);
        // A JSON null is served as empty text but keeps its key.
        Assert.Equal("", service.GetValue("d").StringValue);
        // An array is served as its JSON text, with the spacing of the reply.
        Assert.Equal("[1, 2]", service.GetValue("e").StringValue);
    }

    [Fact]
    public void Defaults_AreServedForKeysNeverFetched()
    {
        var service = new RemoteConfigService(new MemoryRemoteConfigSource("""{ "a": 1 }""")) { WaitForReplies = true };
        var (world, _) = Clock(service);
        service.SetDefaults(new Dictionary<string, string> { ["a"] = "9", ["z"] = "26" });
        // Defaults count as keys at once, before a fetch.
        Assert.Equal(["a", "z"], service.Keys);
        service.FetchAsync(TimeSpan.Zero, () => { });
        Frames(world, 20);
        service.Activate();

        // "a" is both a default and a fetched key but is listed once, and the fetched 1 wins over
        // the default 9.
        Assert.Equal(["a", "z"], service.Keys);
        Assert.Equal(1L, service.GetValue("a").LongValue);
        Assert.Equal(26L, service.GetValue("z").LongValue);
    }

    [Theory]
    [InlineData("not json at all", null, "the reply is not JSON")]
    [InlineData("[1, 2]", null, "the reply is not a JSON object")]
    [InlineData("{}", "the server answered 503", "the server answered 503")]
    public void Fetch_Failure_KeepsTheReasonAndActivatesNothing(string json, string? failWith, string reason)
    {
        // In the third case the JSON is a valid object, so the failure can come only from
        // FailWith.
        var service = new RemoteConfigService(new MemoryRemoteConfigSource(json) { FailWith = failWith }) { WaitForReplies = true };
        var (world, _) = Clock(service);
        service.FetchAsync(TimeSpan.FromHours(2), () => { });
        Frames(world, 20);

        Assert.Equal(RemoteFetchStatus.Failure, service.LastFetchStatus);
        Assert.Equal(reason, service.LastFailureReason);
        // A failed fetch leaves nothing waiting, so Activate must not report a change.
        Assert.False(service.Activate());
        Assert.Empty(service.Keys);
    }

    [Fact]
    public void Cache_YoungerThanTheExpiry_IsServedWithoutReadingTheSourceAgain()
    {
        using var dir = new TempFolder();
        var cache = Path.Combine(dir.Path, "cache.json");
        var source = new MemoryRemoteConfigSource("""{ "delay": 30 }""");
        var now = new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

        // Each call of Fetch makes a new service, so the cache file is all that carries values
        // from one to the next.
        Fetch(source, cache, () => now);
        Assert.Equal(1, source.Reads);
        Assert.True(File.Exists(cache));

        // The source now differs from the cache, so the value served tells which of the two was
        // used.
        source.Json = """{ "delay": 45 }""";
        // Fetch allows an age of 2 hours: at 1.9 the cached 30 is served, and at 2.1 below the
        // source is read and gives 45.
        var cached = Fetch(source, cache, () => now.AddHours(1.9));
        Assert.Equal(1, source.Reads);
        Assert.True(cached.LastFetchFromCache);
        Assert.Equal(30L, cached.GetValue("delay").LongValue);

        var fresh = Fetch(source, cache, () => now.AddHours(2.1));
        Assert.Equal(2, source.Reads);
        Assert.False(fresh.LastFetchFromCache);
        Assert.Equal(45L, fresh.GetValue("delay").LongValue);

        // Values cached from another source are not served.
        var other = new FileRemoteConfigSource(Path.Combine(dir.Path, "other.json"));
        File.WriteAllText(Path.Combine(dir.Path, "other.json"), """{ "delay": 5 }""");
        // The cache was renewed at 2.1 hours and is only 0.1 hours old here, so age cannot be the
        // reason for reading the new source.
        Assert.Equal(5L, Fetch(other, cache, () => now.AddHours(2.2)).GetValue("delay").LongValue);
    }

    [Fact]
    public void Cache_Damaged_IsIgnoredAndTheSourceRead()
    {
        using var dir = new TempFolder();
        var cache = Path.Combine(dir.Path, "cache.json");
        File.WriteAllText(cache, "{ broken");
        var source = new MemoryRemoteConfigSource("""{ "delay": 30 }""");

        // A cache that cannot be parsed must count as no cache: the fetch still succeeds, which
        // Fetch asserts.
        var service = Fetch(source, cache, () => DateTimeOffset.UtcNow);

        Assert.Equal(1, source.Reads);
        Assert.Equal(30L, service.GetValue("delay").LongValue);
    }

    [Fact]
    public void WaitForReplies_ASlowSource_IsDeliveredOnTheDueFrameAllTheSame()
    {
        // Ticks until the completion comes and returns its frame; -1 means that it has not come
        // yet.
        long DeliveredAt(bool wait)
        {
            var service = new RemoteConfigService(new SlowSource(TimeSpan.FromMilliseconds(150))) { WaitForReplies = wait };
            var (world, time) = Clock(service);
            long frame = -1;
            service.FetchAsync(TimeSpan.Zero, () => frame = time.FrameCount);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The limit is in real time, so a completion that never comes fails the test instead
            // of hanging it.
            while (frame < 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                world.Tick(Frame);
                // The pause lets real time pass between ticks, so that the source's 150 ms can run
                // out within the loop.
                Thread.Sleep(1);
            }

            Assert.Equal(RemoteFetchStatus.Success, service.LastFetchStatus);
            return frame;
        }

        // When waiting, the tick of the due frame holds the game until the reply is there, so the
        // count stays at 12 however slow the source is. Without waiting, frames go on and the
        // completion lands on a later one.
        Assert.Equal(12L, DeliveredAt(wait: true));
        Assert.True(DeliveredAt(wait: false) > 12L);
    }

    [Theory]
    [InlineData("http://example.test/values.json", "http")]
    [InlineData("https://example.test/values.json", "http")]
    [InlineData("file:///tmp/values.json", "file")]
    [InlineData("/tmp/values.json", "file")]
    [InlineData("values.json", "file")]
    [InlineData("ftp://example.test/values.json", "none")]
    [InlineData("mailto:someone@example.test", "none")]
    public void Sources_Parse_AddressesAndFilesOnly(string text, string kind)
    {
        // Text with no scheme is taken as a file path; a scheme other than http, https or file
        // gives null.
        var source = RemoteConfigSources.Parse(text);
        var actual = source switch
        {
            HttpRemoteConfigSource => "http",
            FileRemoteConfigSource => "file",
            null => "none",
            _ => "other",
        };
        Assert.Equal(kind, actual);
        if (source is FileRemoteConfigSource)
        {
            // Even the relative "values.json" must come out as a full path, so a later change of
            // the working directory cannot point the source at another file.
            Assert.True(Path.IsPathRooted(source.Name));
        }
    }

    [Fact]
    public async Task FileSource_MissingAFolderOrTooLarge_FailsWithAShortReason()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "values.json");
        var missing = await Assert.ThrowsAsync<RemoteConfigSourceException>(() => new FileRemoteConfigSource(path).ReadAsync(CancellationToken.None));
        Assert.Equal("the file does not exist", missing.Message);

        var folder = await Assert.ThrowsAsync<RemoteConfigSourceException>(() => new FileRemoteConfigSource(dir.Path).ReadAsync(CancellationToken.None));
        Assert.Equal("that is a folder, not a file", folder.Message);

        // A device that never ends says its length is 0; it is refused after one byte too many, not read for ever.
        if (File.Exists("/dev/zero"))
        {
            // Systems without this device, such as Windows, skip the check.
            var endless = await Assert.ThrowsAsync<RemoteConfigSourceException>(() => new FileRemoteConfigSource("/dev/zero").ReadAsync(CancellationToken.None));
            Assert.Equal("the file is larger than 256 KB", endless.Message);
        }

        // A space is one byte in UTF-8 and WriteAllText adds no byte order mark, so the file is
        // exactly one byte over the limit.
        File.WriteAllText(path, new string(' ', FileRemoteConfigSource.MaxBytes + 1));
        var large = await Assert.ThrowsAsync<RemoteConfigSourceException>(() => new FileRemoteConfigSource(path).ReadAsync(CancellationToken.None));
        Assert.Equal("the file is larger than 256 KB", large.Message);
    }

    [Theory]
    [InlineData(HttpStatusCode.OK, 20, null)]
    [InlineData(HttpStatusCode.NotFound, 20, "the server answered 404")]
    [InlineData(HttpStatusCode.OK, HttpRemoteConfigSource.MaxBytes + 1, "the reply is larger than 256 KB")]
    public async Task HttpSource_StatusAndSize_AreChecked(HttpStatusCode status, int length, string? failure)
    {
        // The canned handler answers in place of the network, so no request leaves the machine.
        using var source = new HttpRemoteConfigSource(new Uri("https://example.test/values.json"), new CannedHandler(status, length));
        if (failure is null)
        {
            // The body is a run of "x", which is not JSON: the source returns the text as it came
            // and leaves parsing to the service.
            Assert.Equal(length, (await source.ReadAsync(CancellationToken.None)).Length);
            return;
        }

        var e = await Assert.ThrowsAsync<RemoteConfigSourceException>(() => source.ReadAsync(CancellationToken.None));
        Assert.Equal(failure, e.Message);
    }

    /// <summary>
    /// Runs one whole launch: a new service over the given cache file fetches, succeeds and
    /// activates. The clock decides how old the cache looks, and the 2 hours below are the age
    /// allowed.
    /// </summary>
    private static RemoteConfigService Fetch(IRemoteConfigSource source, string cache, Func<DateTimeOffset> clock)
    {
        var service = new RemoteConfigService(source, cache, clock) { WaitForReplies = true };
        var (world, _) = Clock(service);
        service.FetchAsync(TimeSpan.FromHours(2), () => { });
        // Completions arrive on frame 12 in these tests, so 20 ticks are enough.
        Frames(world, 20);
        Assert.Equal(RemoteFetchStatus.Success, service.LastFetchStatus);
        service.Activate();
        return service;
    }

    /// <summary>
    /// Builds the world that drives the service. The caller must tick it, or completions never
    /// arrive; no scene has to be loaded for that.
    /// </summary>
    private static (World World, GameTime Time) Clock(IRemoteConfigService service)
    {
        var network = new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork);
        var world = new World([new SceneDefinition("s0", _ => { })], new Platform(new MemoryStore(), network, new LocalAdNetwork(network), service));
        return (world, world.Time);
    }

    private static void Frames(World world, int count)
    {
        for (var i = 0; i < count; i++)
        {
            world.Tick(Frame);
        }
    }

    private sealed class SlowSource(TimeSpan delay) : IRemoteConfigSource
    {
        public string Name => "slow";

        public async Task<string> ReadAsync(CancellationToken cancel)
        {
            // A waiting service blocks the game's thread, so the rest of the method must not need
            // that thread's context to go on; ConfigureAwait(false) sees to that.
            await Task.Delay(delay, cancel).ConfigureAwait(false);
            return "{}";
        }
    }

    /// <summary>
    /// Each "x" is one byte in UTF-8, so length is also the size of the body in bytes, which lets a
    /// case land one byte over the limit.
    /// </summary>
    private sealed class CannedHandler(HttpStatusCode status, int length) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(new string('x', length))) });
    }

    private sealed class TempFolder : IDisposable
    {
        public TempFolder()
        {
            // The Path property hides the class of the same name in here, so System.IO.Path is
            // written in full.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zelquin-remote-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
