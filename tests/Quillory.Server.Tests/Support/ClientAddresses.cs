using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Quillory.Server.Tests.Support;

/// <summary>
/// Lets a test speak from any client address on one loopback connection: the server then takes the
/// <see cref="Header"/> header as the connection's remote address, before any of its own middleware runs.
/// </summary>
public static class ClientAddresses
{
    public const string Header = "X-Test-Client-Address";

    public static void AddClientAddressHeader(this IServiceCollection services) => services.AddSingleton<IStartupFilter, Filter>();

    public static (string Name, string Value)[] From(string address) => [(Header, address)];

    private sealed class Filter : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use((context, nextStep) =>
            {
                if (context.Request.Headers.TryGetValue(Header, out var address))
                    context.Connection.RemoteIpAddress = IPAddress.Parse(address.ToString());
                return nextStep(context);
            });
            next(app);
        };
    }
}
