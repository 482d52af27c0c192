using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.CompilerServices;
using Material.Icons;

namespace Arkenza.Ui;

/// <summary>
/// The icon set's path data, read one icon at a time. The set keeps every path as a case of one method of some
/// 110 KB of code; compiling that method makes all its 7,000 paths at once (some 6 MB that stay for the life of
/// the process, and as much again of compiler memory) although the app draws about 150 of them. Here the method's
/// jump table is read once and each path is taken from the assembly's strings when an icon first asks for it.
/// When the method is not of the expected shape the set's own method answers, as before.
/// </summary>
public sealed class IconData : MaterialIconDataProvider
{
    private const byte LoadArgument1 = 0x03, Switch = 0x45, LoadString = 0x72, StoreLocal0 = 0x0A, Call = 0x28;

    private static readonly IconData Shared = new();

    private readonly Lazy<(Module Module, int[] Tokens)?> table = new(ReadTable);

    /// <summary>True when the paths are read one at a time; false when the set's own method answers.</summary>
    public bool ReadsSingly => table.Value is not null;

    /// <summary>
    /// Makes this the provider of every icon and reads the jump table; call before the first icon is drawn, the
    /// reading may go on while it is (an icon then waits for it).
    /// </summary>
    public static Task Install()
    {
        if (!ReferenceEquals(Instance, Shared)) Instance = Shared;
        return Task.Run(() => Shared.table.Value);
    }

    public override string ProvideData(MaterialIconKind kind)
    {
        if (table.Value is var (module, tokens) && (uint)kind < (uint)tokens.Length && tokens[(int)kind] != 0)
            return module.ResolveString(tokens[(int)kind]);
        return Whole(kind);
    }

    // The set asks for its method to be inlined: called here directly, the optimising recompilation of a busy
    // ProvideData would copy the whole switch in and make all 7,000 paths (some 18 MB more resident).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private string Whole(MaterialIconKind kind) => base.ProvideData(kind);

    /// <summary>
    /// The string token of each kind, from the method's "switch (kind)" whose every case loads one string into the
    /// result; null when the code is laid out otherwise.
    /// </summary>
    private static (Module, int[])? ReadTable()
    {
        try
        {
            var method = typeof(MaterialIconDataProvider).GetMethod(nameof(ProvideData), [typeof(MaterialIconKind)]);
            if (method?.GetMethodBody()?.GetILAsByteArray() is not { Length: > 6 } code) return null;
            if (code[0] != LoadArgument1 || code[1] != Switch) return null;
            var count = BinaryPrimitives.ReadInt32LittleEndian(code.AsSpan(2));
            var after = 6L + 4L * count;
            if (count <= 0 || after > code.Length) return null;
            var tokens = new int[count];
            for (var i = 0; i < count; i++)
            {
                var at = after + BinaryPrimitives.ReadInt32LittleEndian(code.AsSpan(6 + 4 * i));
                if (at < 0 || at + 6 > code.Length) return null;
                // A case that throws (no such icon) stays with the set's own method.
                if (code[at] == Call) continue;
                if (code[at] != LoadString || code[at + 5] != StoreLocal0) return null;
                tokens[i] = BinaryPrimitives.ReadInt32LittleEndian(code.AsSpan((int)at + 1));
            }
            return (method.Module, tokens);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or BadImageFormatException)
        {
            return null;
        }
    }
}
