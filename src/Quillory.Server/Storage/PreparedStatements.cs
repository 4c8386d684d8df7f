using System.Collections;
using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Quillory.Server.Storage;

/// <summary>
/// One SQLite connection's statements, each compiled once and kept for its SQL text. Microsoft.Data.Sqlite keeps a
/// compiled statement only as long as its command lives, and Dapper makes a new command per call, so every call used to
/// compile its SQL again. Parameters are the args object's public properties as <c>@name</c>; rows are read with Dapper's
/// row parser. Used by one caller at a time, like its connection.
/// </summary>
internal sealed class PreparedStatements(SqliteConnection connection) : IDisposable
{
    // Each kept statement holds SQLite memory; SQL built at run time must not grow the cache without end.
    internal const int MaxStatements = 128;
    private readonly Dictionary<string, PreparedStatement> _statements = new(StringComparer.Ordinal);

    public int Count => _statements.Count;

    /// <summary>The kept command for this SQL with <paramref name="args"/> bound, or null when Dapper must run it.</summary>
    public SqliteCommand? Bind(string sql, object? args, DbTransaction? transaction)
    {
        var shape = ArgsShape.Of(args);
        if (shape is null)
            return null;
        if (!_statements.TryGetValue(sql, out var statement))
        {
            if (_statements.Count >= MaxStatements)
                return null;
            statement = new PreparedStatement(connection.CreateCommand(), sql);
            _statements.Add(sql, statement);
        }
        return statement.Bind(shape, args, (SqliteTransaction?)transaction);
    }

    public void Dispose()
    {
        foreach (var statement in _statements.Values)
            statement.Command.Dispose();
        _statements.Clear();
    }

    public static T? ReadSingle<T>(SqliteCommand command, bool required)
    {
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return required ? throw new InvalidOperationException("Sequence contains no elements") : default;
        var value = RowReader<T>(reader)(reader);
        if (reader.Read())
            throw new InvalidOperationException("Sequence contains more than one element");
        return value;
    }

    public static List<T> ReadAll<T>(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        if (!reader.Read())
            return rows;
        var read = RowReader<T>(reader);
        do
            rows.Add(read(reader));
        while (reader.Read());
        return rows;
    }

    /// <summary>
    /// A single value converts like Dapper converts one (an INTEGER column read as int, say); a row goes through Dapper's
    /// cached row parser.
    /// </summary>
    private static Func<DbDataReader, T> RowReader<T>(DbDataReader reader)
    {
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (!IsSingleValue(type))
            return reader.GetRowParser<T>();
        return row =>
        {
            var value = row.GetValue(0);
            return value switch
            {
                DBNull => default!,
                T same => same,
                _ when type.IsEnum => (T)Enum.ToObject(type, value),
                _ => (T)Convert.ChangeType(value, type, CultureInfo.InvariantCulture),
            };
        };
    }

    private static bool IsSingleValue(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal);

    private sealed class PreparedStatement
    {
        private ArgsShape? _shape;
        private SqliteParameter[] _parameters = [];

        public PreparedStatement(SqliteCommand command, string sql)
        {
            Command = command;
            Command.CommandText = sql;
        }

        public SqliteCommand Command { get; }

        public SqliteCommand Bind(ArgsShape shape, object? args, SqliteTransaction? transaction)
        {
            if (!ReferenceEquals(shape, _shape))
            {
                Command.Parameters.Clear();
                _parameters = shape.Names.Select(name => Command.Parameters.Add(new SqliteParameter(name, DBNull.Value))).ToArray();
                _shape = shape;
            }
            for (var i = 0; i < _parameters.Length; i++)
                _parameters[i].Value = shape.Getters[i](args!) ?? DBNull.Value;
            Command.Transaction = transaction;
            return Command;
        }
    }

    /// <summary>The readable properties of one args type, found once per type, with a compiled getter each.</summary>
    private sealed class ArgsShape
    {
        private static readonly ConcurrentDictionary<Type, ArgsShape?> Shapes = new();
        private static readonly ArgsShape None = new([]);

        private ArgsShape(PropertyInfo[] properties)
        {
            // Reflection's GetValue boxes through an invoker on every call; the writer binds a dozen values per row.
            Getters = [.. properties.Select(Getter)];
            Names = [.. properties.Select(p => "@" + p.Name)];
        }

        public Func<object, object?>[] Getters { get; }

        public string[] Names { get; }

        /// <summary>
        /// Null when Dapper must bind these args: lists, dictionaries and Dapper's own parameter objects, or a property
        /// that is a list (Dapper expands those into one parameter per item).
        /// </summary>
        public static ArgsShape? Of(object? args) => args switch
        {
            null => None,
            IEnumerable or SqlMapper.IDynamicParameters => null,
            _ => Shapes.GetOrAdd(args.GetType(), Find),
        };

        private static ArgsShape? Find(Type type)
        {
            var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.CanRead && p.GetIndexParameters().Length == 0)
                .ToArray();
            var bindable = properties.All(p => p.PropertyType == typeof(string) || p.PropertyType == typeof(byte[]) || !typeof(IEnumerable).IsAssignableFrom(p.PropertyType));
            return bindable ? new ArgsShape(properties) : null;
        }

        private static Func<object, object?> Getter(PropertyInfo property)
        {
            var args = Expression.Parameter(typeof(object), "args");
            var value = Expression.Property(Expression.Convert(args, property.DeclaringType!), property);
            return Expression.Lambda<Func<object, object?>>(Expression.Convert(value, typeof(object)), args).Compile();
        }
    }
}
