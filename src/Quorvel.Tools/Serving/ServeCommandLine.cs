/*
 * Reads the options one by one into locals and checks how they combine only after the loop, so
 * their order on the command line does not matter for those checks. Fault options add up in one
 * list that becomes the FaultPlan, while a repeated single-value option replaces the earlier
 * value. The certificate is loaded during parsing, so a bad one is reported as a usage error
 * before there are any options to serve with.
 */
using Quorvel.Tools.Commands;
using Quorvel.Tools.Serving.Faults;

namespace Quorvel.Tools.Serving;

/// <summary>The arguments of <c>quorvel-res serve</c>, read into server options (or a request to write the static answers).</summary>
public sealed class ServeCommandLine
{
    public required ServeOptions Options { get; init; }

    /// <summary>Write <c>api/ver/get2.&lt;channel&gt;.json</c> under the root and exit instead of serving.</summary>
    public bool WriteStatic { get; init; }

    /// <summary>With <see cref="WriteStatic"/>: the address the tree will be served at, for relative ResRoot values.</summary>
    public Uri? Origin { get; init; }

    /// <exception cref="UsageException">an option is unknown, lacks its value or has a wrong one.</exception>
    public static ServeCommandLine Parse(IReadOnlyList<string> args)
    {
        var reader = new CommandArguments(args);
        string? root = null, certificate = null, key = null, passwordVariable = null;
        // Stays 0 when --port is absent, which asks the server for a free port.
        var port = 0;
        var writeStatic = false;
        Uri? origin = null;
        // Keeps the rules in command-line order; the same fault option may be given several times,
        // for instance with different scopes.
        var rules = new List<FaultRule>();

        while (reader.TryNextOption(out var option))
        {
            switch (option)
            {
                case "--root": root = reader.Value(option); break;
                case "--port": port = reader.Integer(option, 0, 65535); break;
                case "--cert": certificate = reader.Value(option); break;
                case "--key": key = reader.Value(option); break;
                case "--cert-password-env": passwordVariable = reader.Value(option); break;
                case "--delay": rules.Add(FaultRule.ParseScoped(FaultKind.Delay, option, reader.Value(option))); break;
                case "--stall-after": rules.Add(FaultRule.ParseScoped(FaultKind.StallAfter, option, reader.Value(option))); break;
                case "--drop-after": rules.Add(FaultRule.ParseScoped(FaultKind.DropAfter, option, reader.Value(option))); break;
                case "--corrupt": rules.Add(FaultRule.Corruption(option, reader.Value(option))); break;
                case "--endless": rules.Add(FaultRule.EndlessBody(option, reader.Value(option))); break;
                // Takes no value, unlike the other fault options here, so the rule is built
                // directly and covers every path.
                case "--ignore-ranges": rules.Add(new FaultRule(FaultKind.IgnoreRanges, PathPattern.Everything)); break;
                case "--fail": rules.Add(FaultRule.ParseFailure(option, reader.Value(option))); break;
                case "--write-static": writeStatic = true; break;
                case "--origin": origin = ParseOrigin(option, reader.Value(option)); break;
                default: throw new UsageException($"unknown option {option}");
            }
        }

        if (root is null)
        {
            throw new UsageException("--root is required");
        }

        if (!Directory.Exists(root))
        {
            throw new UsageException($"--root: '{root}' is not a directory");
        }

        // Origin is used only when writing the static answers, so giving it while serving is
        // refused instead of being silently ignored.
        if (origin is not null && !writeStatic)
        {
            throw new UsageException("--origin goes with --write-static");
        }

        // Without this check a forgotten --cert would leave Certificate null, and the server would
        // speak plain HTTP although a key was given.
        if (certificate is null && (key is not null || passwordVariable is not null))
        {
            throw new UsageException("--key and --cert-password-env go with --cert");
        }

        // The root is stored as an absolute path, so a later change of the working directory does
        // not move the served tree.
        return new ServeCommandLine
        {
            Options = new ServeOptions
            {
                Root = Path.GetFullPath(root),
                Port = port,
                Certificate = certificate is null ? null : LoadCertificate(certificate, key, passwordVariable),
                Faults = new FaultPlan(rules),
            },
            WriteStatic = writeStatic,
            Origin = origin,
        };
    }

    /// <summary>
    /// Cuts off path, query and fragment and ends the result with a slash: an address whose path
    /// and query are /a/b?q=1 is reduced to its root, /. Schemes other than http and https are
    /// refused.
    /// </summary>
    private static Uri ParseOrigin(string option, string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? new Uri(uri.GetLeftPart(UriPartial.Authority) + "/")
            : throw new UsageException($"{option}: '{text}' is not an http or https address");

    /// <summary>
    /// An unset password variable is reported under its own option, before the file is touched.
    /// With no variable named, the password stays null and the file is loaded as unencrypted.
    /// </summary>
    private static System.Security.Cryptography.X509Certificates.X509Certificate2 LoadCertificate(string path, string? key, string? passwordVariable)
    {
        string? password = null;
        if (passwordVariable is not null)
        {
            // The password comes from the environment, never the command line, where any user can read it.
            password = Environment.GetEnvironmentVariable(passwordVariable)
                ?? throw new UsageException($"--cert-password-env: the variable {passwordVariable} is not set");
        }

        try
        {
            return ServerCertificates.Load(path, key, password);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            // Covers unreadable files, a wrong password or damaged data, and the ArgumentException
            // that Load throws itself for a key given with a PFX file or a PEM without a private
            // key. Other exceptions pass through unchanged.
            throw new UsageException($"--cert: cannot load '{path}': {e.Message}");
        }
    }
}
