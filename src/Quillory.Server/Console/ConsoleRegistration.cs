using System.Reflection;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.RateLimiting;
using Quillory.Server.Limits;
using Quillory.Server.Storage;

namespace Quillory.Server.OperatorConsole;

/// <summary>
/// The operators' console under <c>/console</c>: Razor Pages behind a cookie of their own (no player's session token
/// opens it), antiforgery on every form, and its stylesheet.
/// </summary>
internal static class ConsoleRegistration
{
    public const string Scheme = "QuilloryConsole";
    public const string PathBase = "/console";
    private const string StylesheetResource = "Quillory.Server.Console.console.css";

    public static void AddConsole(this WebApplicationBuilder builder)
    {
        var services = builder.Services;
        services.AddSingleton<AuditLog>();
        services.AddSingleton<OperatorAccounts>();
        services.AddSingleton<CashoutDesk>();
        services.AddSingleton<PlayerDesk>();
        services.AddSingleton<FileDesk>();
        services.AddRazorPages(pages =>
            {
                pages.RootDirectory = "/Console/Pages";
                pages.Conventions.AuthorizeFolder("/");
                pages.Conventions.AllowAnonymousToPage("/Login");
                // Each log-in attempt costs a password hash: held to the same per-address rate as the players' log-ins.
                pages.Conventions.AddPageApplicationModelConvention("/Login",
                    page => page.EndpointMetadata.Add(new EnableRateLimitingAttribute(RateLimits.PasswordAttempts)));
            })
            // The pages are compiled into this assembly, which is not the entry assembly when an app embeds the server.
            .AddApplicationPart(typeof(ConsoleRegistration).Assembly);
        services.AddAuthentication(Scheme).AddCookie(Scheme, cookie =>
        {
            cookie.Cookie.Name = "quillory_console";
            cookie.Cookie.Path = PathBase;
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            cookie.LoginPath = PathBase + "/login";
            cookie.LogoutPath = PathBase + "/logout";
            cookie.AccessDeniedPath = PathBase + "/login";
            cookie.SlidingExpiration = true;
            // An operator removed from the database is logged out at the next request.
            cookie.Events.OnValidatePrincipal = async context =>
            {
                var name = context.Principal?.Identity?.Name;
                if (name is null || !await context.HttpContext.RequestServices.GetRequiredService<OperatorAccounts>().ExistsAsync(name, context.HttpContext.RequestAborted))
                {
                    context.RejectPrincipal();
                }
            };
        });
        services.AddOptions<CookieAuthenticationOptions>(Scheme)
            .Configure<QuilloryServerOptions>((cookie, options) => cookie.ExpireTimeSpan = options.OperatorConsole.SessionIdle);
        services.AddAuthorization();
        services.AddDataProtection().SetApplicationName("quillory-console");
        services.AddOptions<KeyManagementOptions>()
            .Configure<Database>((keys, database) => keys.XmlRepository = new ConsoleKeys(database));
        services.Configure<CookieTempDataProviderOptions>(tempData =>
        {
            tempData.Cookie.Path = PathBase;
            tempData.Cookie.SameSite = SameSiteMode.Strict;
        });
        services.AddAntiforgery(antiforgery =>
        {
            antiforgery.Cookie.Name = "quillory_console_af";
            antiforgery.Cookie.Path = PathBase;
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
        });
    }

    public static void MapConsole(this WebApplication app)
    {
        // Here, after the error writer and the request limits: left to itself the host would put the log-in
        // redirect ahead of them, and a console address would escape the checks every other address gets.
        app.UseWhen(context => context.Request.Path.StartsWithSegments(PathBase), console => console.Use((context, next) =>
        {
            // Nothing but our own pages, styles and forms, never inside another site's frame.
            var headers = context.Response.Headers;
            headers.ContentSecurityPolicy = "default-src 'self'; frame-ancestors 'none'; form-action 'self'; base-uri 'none'";
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "same-origin";
            return next(context);
        }));
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapRazorPages();
        app.MapGet(PathBase + "/console.css", () =>
        {
            using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(StylesheetResource)!;
            using var reader = new StreamReader(stream);
            return Results.Text(reader.ReadToEnd(), "text/css");
        });
    }
}
