/*
 * Runs a real nginx in front of service instances for the length of a test. StartAsync checks for
 * the binary, picks a free port, writes the config into a temp folder, starts the process and
 * polls through the proxy until something answers. The returned object owns the process and the
 * folder. Dispose ends nginx first and then removes the folder, which holds the pid file needed
 * for the stop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Nerimo.Server.Tests;

/// <summary>
/// Debian's nginx on a free loopback port in front of the given instances, with the README's proxy
/// settings, its config, logs and temp files in a folder of its own; as an unprivileged user when run as root.
/// </summary>
public sealed class Nginx : IDisposable
{
    public const string Binary = "/usr/sbin/nginx";

    private readonly TempDir _dir;
    private readonly Process _process;

    public int Port { get; }
    public Uri Url => new("http://127.0.0.1:" + Port + "/");
    /// <summary>
    /// Read afresh on each call, and empty as long as nginx has not created the file.
    /// </summary>
    public string ErrorLog => File.Exists(Path.Combine(_dir.Path, "error.log")) ? File.ReadAllText(Path.Combine(_dir.Path, "error.log")) : "";

    private Nginx(int port, Process process, TempDir dir)
    {
        Port = port;
        _process = process;
        _dir = dir;
    }

    /// <summary>
    /// A missing binary skips the calling test, or fails it when NERIMO_REQUIRE_TOOLS is 1, so that
    /// a machine meant to have nginx cannot pass by skipping.
    /// </summary>
    public static string Require()
    {
        if (File.Exists(Binary)) return Binary;
        if (Environment.GetEnvironmentVariable("NERIMO_REQUIRE_TOOLS") == "1")
            Assert.Fail("no nginx at " + Binary + ", and NERIMO_REQUIRE_TOOLS=1 asks for it (apt-get install nginx)");
        Skip.If(true, "no nginx at " + Binary + " (apt-get install nginx)");
        // Not reached, since Skip.If(true) throws, but the compiler asks for a return.
        return Binary;
    }

    /// <summary>The server block the README gives, on a loopback port, for these upstreams.</summary>
    public static string Config(string prefix, int port, IEnumerable<Uri> upstreams)
    {
        var servers = string.Concat(upstreams.Select(u => "    server " + u.Host + ":" + u.Port.ToString(CultureInfo.InvariantCulture) + " max_fails=1 fail_timeout=5s;\n"));
        // With two dollar signs, double braces insert a value and nginx's single braces stay as
        // text.
        return $$"""
            daemon off;
            worker_processes 2;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log warn;
            events { worker_connections 1024; }
            http {
              access_log off;
              client_body_temp_path {{prefix}}/body;
              proxy_temp_path {{prefix}}/proxy;
              fastcgi_temp_path {{prefix}}/fastcgi;
              uwsgi_temp_path {{prefix}}/uwsgi;
              scgi_temp_path {{prefix}}/scgi;
              upstream nerimo {
            {{servers}}    keepalive 32;
              }
              server {
                listen 127.0.0.1:{{port}};
                client_max_body_size 16k;
                location / {
                  proxy_pass http://nerimo;
                  proxy_http_version 1.1;
                  proxy_set_header Connection "";
                  proxy_set_header Host $host;
                  proxy_set_header X-Forwarded-For $proxy_add_x_forwarded_for;
                  proxy_set_header X-Forwarded-Proto $scheme;
                  # Every write of the API may be sent twice (a score keeps the best, a registration answers the same pair again),
                  # so a request an instance could not take goes to the next one.
                  proxy_next_upstream error timeout http_502 http_503 non_idempotent;
                  proxy_connect_timeout 2s;
                }
              }
            }
            """;
    }

    public static async Task<Nginx> StartAsync(params Uri[] upstreams)
    {
        var binary = Require();
        int port;
        // Port 0 lets the system choose a free port; the probe is closed at the end of this block
        // so that nginx can bind it.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var dir = new TempDir();
        var conf = Path.Combine(dir.Path, "nginx.conf");
        await File.WriteAllTextAsync(conf, Config(dir.Path, port, upstreams));
        var info = new ProcessStartInfo { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // nginx started as root would hand its workers to "nobody"; the CI user runs it whole instead.
        if (Environment.UserName == "root")
        {
            // The folder belongs to root at this point, and nginx as nerimo-ci has to write its
            // pid, log and temp files there. It runs after the config is written, so that file
            // changes owner too.
            Run("chown", "-R", "nerimo-ci", dir.Path);
            info.FileName = "runuser";
            foreach (var a in new[] { "-u", "nerimo-ci", "--", binary }) info.ArgumentList.Add(a);
        }
        else info.FileName = binary;
        // The -e option sends messages from before the config is read to the same log, where
        // ErrorLog finds them.
        foreach (var a in new[] { "-p", dir.Path, "-c", conf, "-e", Path.Combine(dir.Path, "error.log") }) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var nginx = new Nginx(port, process, dir);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        // With connections refused at once, 200 tries 50 ms apart give nginx about 10 s.
        for (int i = 0; i < 200; i++)
        {
            // A rejected config ends the process, so this reports nginx's own message instead of
            // polling on.
            if (process.HasExited) throw new InvalidOperationException("nginx ended: " + process.StandardError.ReadToEnd() + nginx.ErrorLog);
            try
            {
                // The status is not looked at: an answer of 502 also proves that nginx is
                // listening.
                await http.GetAsync(nginx.Url + "health/live");
                return nginx;
            }
            catch (HttpRequestException) { await Task.Delay(50); }
        }
        throw new InvalidOperationException("nginx did not answer: " + nginx.ErrorLog);
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // SIGQUIT to the master by the id it wrote (under runuser it is a child of the process started here): a graceful stop.
            var pidFile = Path.Combine(_dir.Path, "nginx.pid");
            if (File.Exists(pidFile)) Run("kill", "-QUIT", File.ReadAllText(pidFile).Trim());
            // After 5 s the whole tree is killed, because under runuser nginx is a child of
            // _process and would outlive it.
            if (!_process.WaitForExit(5000)) _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
        _dir.Dispose();
    }
}
