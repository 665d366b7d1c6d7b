using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Npgsql;

namespace Server.Shared;

/// <summary>
/// The dashboard's cookie and form keys in the shared database, so a form one copy served is accepted by
/// whichever copy the load balancer sends its post to, and a sign-in holds on every copy.
/// </summary>
internal sealed class PostgresKeyRepository : IXmlRepository
{
    readonly NpgsqlDataSource _source;

    public PostgresKeyRepository(NpgsqlDataSource source) => _source = source;

    public IReadOnlyCollection<XElement> GetAllElements()
    {
        using var command = _source.CreateCommand("SELECT xml FROM dashboard_keys ORDER BY name");
        using var reader = command.ExecuteReader();
        var keys = new List<XElement>();
        while (reader.Read()) keys.Add(XElement.Parse(reader.GetString(0)));
        return keys;
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        ArgumentNullException.ThrowIfNull(element);
        using var command = _source.CreateCommand("INSERT INTO dashboard_keys (name, xml) VALUES ($1, $2) ON CONFLICT (name) DO NOTHING");
        command.Parameters.Add(new NpgsqlParameter { Value = string.IsNullOrEmpty(friendlyName) ? Guid.NewGuid().ToString() : friendlyName });
        command.Parameters.Add(new NpgsqlParameter { Value = element.ToString(SaveOptions.DisableFormatting) });
        command.ExecuteNonQuery();
    }
}
