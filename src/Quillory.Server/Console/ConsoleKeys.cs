using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Quillory.Server.Storage;

namespace Quillory.Server.OperatorConsole;

/// <summary>
/// Keeps the console's signing keys in the database, so every server on it accepts an operator's cookie and form
/// token, and a restart logs no one out. The framework asks for them rarely (it caches the key ring), and only
/// through this synchronous interface.
/// </summary>
internal sealed class ConsoleKeys(Database database) : IXmlRepository
{
    public IReadOnlyCollection<XElement> GetAllElements() =>
        database.ReadAsync(sql => sql.ListAsync<string>("SELECT xml FROM console_keys ORDER BY id"), CancellationToken.None)
            .GetAwaiter().GetResult()
            .Select(xml => XElement.Parse(xml))
            .ToList();

    public void StoreElement(XElement element, string friendlyName) =>
        database.WriteAsync(
            sql => sql.ExecuteAsync(
                "INSERT INTO console_keys (name, xml) VALUES (@friendlyName, @xml) ON CONFLICT (name) DO NOTHING",
                new { friendlyName, xml = element.ToString(SaveOptions.DisableFormatting) }),
            CancellationToken.None).GetAwaiter().GetResult();
}
