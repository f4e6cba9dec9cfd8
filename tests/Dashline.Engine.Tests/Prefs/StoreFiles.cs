using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Dashline.Engine.Tests.Prefs;

/// <summary>Direct SQLite access to a store file, for tests that damage, lock or inspect it behind the store's back.</summary>
internal static class StoreFiles
{
    public static SqliteConnection Open(string file)
    {
        var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        return c;
    }

    public static void Execute(string file, string sql)
    {
        using var c = Open(file);
        Execute(c, sql);
    }

    public static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Every row of the prefs table as "key|kind|value" (NULL for a missing field), sorted.</summary>
    public static string[] Rows(string file)
    {
        using var c = Open(file);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = cmd.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(string.Join('|', Field(reader, 0), Field(reader, 1), Field(reader, 2)));
        }

        rows.Sort(StringComparer.Ordinal);
        return rows.ToArray();
    }

    private static string Field(SqliteDataReader reader, int i) => reader.IsDBNull(i)
        ? "NULL"
        : reader.GetValue(i) is byte[] b ? "x'" + Convert.ToHexString(b) + "'" : Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture)!;
}
