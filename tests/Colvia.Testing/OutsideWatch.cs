using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Xunit;

namespace Colvia.Testing;

/// <summary>A listener on the loopback address that counts every connection made to it and closes it at once.</summary>
public sealed class LoopbackCounter : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private int _connections;

    public LoopbackCounter()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptAll();
    }

    public int Port { get; }

    public string Address => "http://127.0.0.1:" + Port;

    /// <summary>Connections so far, with those still waiting in the backlog.</summary>
    public int Connections
    {
        get
        {
            while (_listener.Pending())
            {
                _listener.AcceptTcpClient().Dispose();
                Interlocked.Increment(ref _connections);
            }

            return Volatile.Read(ref _connections);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    // Closing at once keeps a caller that did connect from waiting for an answer.
    private async Task AcceptAll()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                Interlocked.Increment(ref _connections);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }
}

/// <summary>Counts every open and read of the files in a folder, through the kernel's inotify (no root needed).</summary>
public sealed partial class FileOpenWatch : IDisposable
{
    private const int InNonBlock = 0x800;
    private const int InCloseOnExec = 0x80000;
    private const uint InAccess = 0x1;
    private const uint InOpen = 0x20;
    private const int EventHeader = 16;

    private readonly int _fd;
    private int _events;

    public FileOpenWatch(string folder)
    {
        Assert.True(OperatingSystem.IsLinux(), "the watch needs Linux's inotify");
        _fd = InotifyInit1(InNonBlock | InCloseOnExec);
        Assert.True(_fd >= 0, "inotify_init1 failed: " + Marshal.GetLastPInvokeError());
        Assert.True(InotifyAddWatch(_fd, folder, InAccess | InOpen) >= 0, "inotify_add_watch failed: " + Marshal.GetLastPInvokeError());
    }

    /// <summary>Opens and reads of the folder's files so far.</summary>
    public int Events
    {
        get
        {
            var buffer = new byte[4096];
            nint read;
            while ((read = Read(_fd, buffer, buffer.Length)) > 0)
            {
                for (var offset = 0; offset + EventHeader <= read; offset += EventHeader + BitConverter.ToInt32(buffer, offset + 12))
                {
                    _events++;
                }
            }

            return _events;
        }
    }

    public void Dispose() => Close(_fd);

    [LibraryImport("libc", EntryPoint = "inotify_init1", SetLastError = true)]
    private static partial int InotifyInit1(int flags);

    [LibraryImport("libc", EntryPoint = "inotify_add_watch", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int InotifyAddWatch(int fd, string path, uint mask);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint Read(int fd, [Out] byte[] buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
