namespace Zelquin.Services.RemoteConfiguration;

using System.Text;
using Zelquin.Engine.Storage;

/// <summary>Where remote values come from: it reads the text of a JSON object, off the frame loop.</summary>
public interface IRemoteConfigSource
{
    /// <summary>The source as configured (an address or a path), to tell cached values of one source from another's.</summary>
    string Name { get; }

    /// <summary>Reads the text; throws <see cref="RemoteConfigSourceException"/> with a short reason when it cannot.</summary>
    Task<string> ReadAsync(CancellationToken cancel);
}

/// <summary>A source that could not be read, with a reason that names no path or address.</summary>
public sealed class RemoteConfigSourceException(string reason) : Exception(reason);

/// <summary>Makes sources from what a player configures.</summary>
public static class RemoteConfigSources
{
    /// <summary>
    /// An http or https address, a file: address, or a plain path (relative paths from the working folder). Null
    /// for anything else (another scheme), which the dependency check reports as invalid.
    /// </summary>
    public static IRemoteConfigSource? Parse(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && uri.Scheme.Length > 1)
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            {
                return new HttpRemoteConfigSource(uri);
            }

            return uri.Scheme == Uri.UriSchemeFile ? new FileRemoteConfigSource(uri.LocalPath) : null;
        }

        return new FileRemoteConfigSource(Path.GetFullPath(source));
    }
}

/// <summary>Values kept in memory, for tests and tools.</summary>
public sealed class MemoryRemoteConfigSource(string json = "{}") : IRemoteConfigSource
{
    /// <summary>The text served; change it to serve other values at the next fetch.</summary>
    public string Json { get; set; } = json;

    /// <summary>When set, every read fails with this reason.</summary>
    public string? FailWith { get; set; }

    /// <summary>How many reads have been made.</summary>
    public int Reads { get; private set; }

    public string Name => "memory";

    public Task<string> ReadAsync(CancellationToken cancel)
    {
        Reads++;
        return FailWith is { } reason ? Task.FromException<string>(new RemoteConfigSourceException(reason)) : Task.FromResult(Json);
    }
}

/// <summary>A JSON file on this machine.</summary>
public sealed class FileRemoteConfigSource(string path) : IRemoteConfigSource
{
    /// <summary>Larger files are refused.</summary>
    public const int MaxBytes = 256 * 1024;

    public string Name => path;

    public async Task<string> ReadAsync(CancellationToken cancel)
    {
        try
        {
            if (Directory.Exists(path))
            {
                throw new RemoteConfigSourceException("that is a folder, not a file");
            }

            if (!File.Exists(path))
            {
                throw new RemoteConfigSourceException("the file does not exist");
            }

            // Read on a worker with a bound: the path may name a device that never ends.
            return await Task.Run(() => LimitedFile.ReadAllText(path, MaxBytes), cancel).ConfigureAwait(false);
        }
        catch (FileTooLargeException)
        {
            throw new RemoteConfigSourceException("the file is larger than 256 KB");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigSourceException("the file cannot be read");
        }
    }
}

/// <summary>A JSON document at an http or https address, fetched with a time limit and a size limit.</summary>
public sealed class HttpRemoteConfigSource : IRemoteConfigSource, IDisposable
{
    /// <summary>Longer replies are refused.</summary>
    public const int MaxBytes = 256 * 1024;

    private readonly Uri address;
    private readonly HttpClient client;

    public HttpRemoteConfigSource(Uri address, HttpMessageHandler? handler = null)
    {
        this.address = address;
        client = handler is null ? new HttpClient() : new HttpClient(handler);
        client.Timeout = TimeSpan.FromSeconds(10);
    }

    public string Name => address.ToString();

    public async Task<string> ReadAsync(CancellationToken cancel)
    {
        try
        {
            using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new RemoteConfigSourceException($"the server answered {(int)response.StatusCode}");
            }

            if (response.Content.Headers.ContentLength > MaxBytes)
            {
                throw new RemoteConfigSourceException("the reply is larger than 256 KB");
            }

            await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxBytes)
                {
                    throw new RemoteConfigSourceException("the reply is larger than 256 KB");
                }

                buffer.Write(chunk, 0, read);
            }

            return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (TaskCanceledException)
        {
            throw new RemoteConfigSourceException("the server did not answer in time");
        }
        catch (HttpRequestException)
        {
            throw new RemoteConfigSourceException("the server cannot be reached");
        }
    }

    public void Dispose() => client.Dispose();
}
