using Quillory.Server.Errors;
using Quillory.Server.Social;
using Quillory.Server.Storage;

namespace Quillory.Server.OperatorConsole;

/// <summary>
/// <c>operator add NAME</c>: adds a console account on the database the standalone server's settings name (the same
/// <c>--database</c> and <c>--data</c> options), without starting the server. The password comes from
/// QUILLORY_OPERATOR_PASSWORD or, when that is unset, the first line of standard input; it is never an argument,
/// which other users of the machine could read.
/// </summary>
internal static class OperatorCommand
{
    public const string Verb = "operator";
    public const string PasswordVariable = "QUILLORY_OPERATOR_PASSWORD";
    private const string Usage = "usage: operator add NAME [--database ...] [--data FOLDER]   (password from QUILLORY_OPERATOR_PASSWORD or standard input)";

    public static async Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter errors)
    {
        if (args is not [Verb, "add", var name, .. var rest] || name.StartsWith('-'))
        {
            await errors.WriteLineAsync(Usage);
            return 2;
        }
        var password = Environment.GetEnvironmentVariable(PasswordVariable);
        if (string.IsNullOrEmpty(password))
        {
            if (!System.Console.IsInputRedirected)
                await output.WriteAsync($"password for {name} (at least {OperatorAccounts.MinPasswordLength} characters): ");
            password = (await input.ReadLineAsync())?.TrimEnd('\r') ?? "";
        }
        var builder = WebApplication.CreateBuilder(rest);
        var options = QuilloryServer.ReadStandaloneOptions(builder, rest);
        QuilloryServerOptionsValidator.ThrowIfInvalid(options);
        builder.Services.AddSingleton(options);
        builder.AddStorage();
        builder.Services.AddSingleton<PasswordHasher>();
        builder.Services.AddSingleton<AuditLog>();
        builder.Services.AddSingleton<OperatorAccounts>();
        await using var app = builder.Build();
        await app.Services.GetRequiredService<Database>().MigrateAsync(CancellationToken.None);
        try
        {
            await app.Services.GetRequiredService<OperatorAccounts>().AddAsync(name, password, "(command line)", CancellationToken.None);
        }
        catch (ClientError refusal)
        {
            await errors.WriteLineAsync(refusal.Message);
            return 1;
        }
        await output.WriteLineAsync($"operator {name} added; log in at /console");
        return 0;
    }
}
