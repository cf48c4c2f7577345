using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Breachline.Engine;

/// <summary>
/// Before the window opens: is there an X server to open it on? The window is X11 only (a Wayland session
/// needs XWayland's DISPLAY). <c>DISPLAY</c> is read as <c>[protocol/][host]:number[.screen]</c>: an empty
/// host or "unix" is the local socket <c>/tmp/.X11-unix/X&lt;number&gt;</c> (on Linux its abstract twin is tried
/// first, as the X library does), a path as host is that socket, any other host is TCP port 6000 + number.
/// The probe only connects (with a short timeout) and hangs up; it never speaks the X protocol.
/// </summary>
public static class DisplayProbe
{
    public const string DefaultSocketFolder = "/tmp/.X11-unix";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Where a display name points: a local socket path, or a host and TCP port.</summary>
    public readonly record struct Target(string? SocketPath, string? Host, int Port, int Number);

    /// <summary>Reads a display name; false with a reason when it is not one.</summary>
    public static bool TryParse(string display, out Target target, out string? why, string socketFolder = DefaultSocketFolder)
    {
        target = default;
        why = null;
        string rest = display;
        string? protocol = null;
        int slash = rest.IndexOf('/');
        if (slash > 0 && !rest.StartsWith('/'))
        {
            protocol = rest[..slash];
            rest = rest[(slash + 1)..];
        }
        int colon = rest.LastIndexOf(':');
        if (colon < 0) { why = "no \":number\""; return false; }
        string host = rest[..colon], numberPart = rest[(colon + 1)..];
        int dot = numberPart.IndexOf('.');
        string number = dot >= 0 ? numberPart[..dot] : numberPart;
        string screen = dot >= 0 ? numberPart[(dot + 1)..] : "0";
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 59535
            || !int.TryParse(screen, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            why = "the display number is not a number";
            return false;
        }
        if (host.EndsWith(':')) { why = "DECnet displays are not supported"; return false; }
        if (host.StartsWith('/'))
        {
            target = new Target(rest[..(colon + 1)] + number, null, 0, n); // a socket path given whole
            return true;
        }
        if (host.Length == 0 || host == "unix" || protocol == "unix")
        {
            if (protocol is not null and not "unix" and not "local") { why = $"protocol \"{protocol}\" needs a host"; return false; }
            target = new Target(Path.Combine(socketFolder, "X" + number), null, 0, n);
            return true;
        }
        if (protocol is not null and not "tcp" and not "inet" and not "inet6") { why = $"unknown protocol \"{protocol}\""; return false; }
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        target = new Target(null, host, 6000 + n, n);
        return true;
    }

    /// <summary>
    /// Null when the window can be opened on the display the environment names, else one line saying why not.
    /// </summary>
    public static string? Check(string? display, string? waylandDisplay, TimeSpan? timeout = null, string socketFolder = DefaultSocketFolder)
    {
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(waylandDisplay)
                ? "no display: set DISPLAY (for example run under xvfb-run) or use --headless"
                : "no X display: only WAYLAND_DISPLAY is set and the window needs X11; set DISPLAY (XWayland) or use --headless";
        string shown = Replay.Excerpt(display);
        if (!TryParse(display, out var target, out var why, socketFolder))
            return $"DISPLAY {shown} is not an X display name ({why}); use --headless for no window";
        string? failure = Connect(target, timeout ?? DefaultTimeout);
        return failure is null ? null
            : $"cannot reach the X display {shown} ({failure}); start an X server (for example run under xvfb-run) or use --headless";
    }

    /// <summary>Null when a connection was made, else what went wrong.</summary>
    public static string? Connect(Target target, TimeSpan timeout)
    {
        if (target.SocketPath is { } path)
        {
            string? failure = null;
            // Abstract sockets exist on Linux only; the X library tries that name first.
            foreach (var name in OperatingSystem.IsLinux() ? new[] { "\0" + path, path } : [path])
            {
                failure = TryConnect(new UnixDomainSocketEndPoint(name), AddressFamily.Unix, ProtocolType.Unspecified, timeout);
                if (failure is null) return null;
            }
            return path + ": " + failure;
        }
        IPAddress[] addresses;
        try
        {
            var lookup = Dns.GetHostAddressesAsync(target.Host!);
            if (!lookup.Wait(timeout)) return $"looking up {target.Host} timed out";
            addresses = lookup.Result;
        }
        catch (Exception e) when (e is AggregateException or SocketException or ArgumentException)
        {
            return $"unknown host {target.Host}";
        }
        string? last = $"no address for {target.Host}";
        foreach (var address in addresses)
        {
            last = TryConnect(new IPEndPoint(address, target.Port), address.AddressFamily, ProtocolType.Tcp, timeout);
            if (last is null) return null;
            last = $"{address}:{target.Port.ToString(CultureInfo.InvariantCulture)}: {last}";
        }
        return last;
    }

    static string? TryConnect(EndPoint endPoint, AddressFamily family, ProtocolType protocol, TimeSpan timeout)
    {
        try
        {
            using var socket = new Socket(family, SocketType.Stream, protocol);
            using var cancel = new CancellationTokenSource(timeout);
            socket.ConnectAsync(endPoint, cancel.Token).AsTask().GetAwaiter().GetResult();
            return null;
        }
        catch (OperationCanceledException)
        {
            return "no answer within " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s";
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode switch
            {
                SocketError.AddressNotAvailable or SocketError.AddressFamilyNotSupported => "no such socket",
                _ => e.Message,
            };
        }
    }
}
