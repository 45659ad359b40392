using System.Reflection.Emit;
using System.Reflection.Metadata;

namespace Game.Tests.Architecture;

/// <summary>The metadata tokens a compiled method body names, instruction by instruction.</summary>
internal static class IlOperands
{
    /// <summary>One token an instruction names: its offset in the body, its opcode, the kind of its operand and the token.</summary>
    public readonly record struct Token(int Offset, short Code, OperandType Operand, int Value);

    private static readonly Dictionary<short, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields()
        .Select(f => f.GetValue(null))
        .OfType<OpCode>()
        .ToDictionary(op => op.Value, op => op.OperandType);

    /// <summary>
    /// The tokens of the body's instructions that name a field, a method, a type, a signature or a string, in their
    /// order; <paramref name="where"/> names the method in the error of an opcode this reader does not know.
    /// </summary>
    public static IEnumerable<Token> Tokens(MethodBodyBlock body, string where)
    {
        var il = body.GetILReader();
        var tokens = new List<Token>();
        while (il.RemainingBytes > 0)
        {
            int offset = il.Offset;
            int code = il.ReadByte();
            if (code == 0xFE)
            {
                code = 0xFE00 | il.ReadByte();
            }
            if (!OperandTypes.TryGetValue((short)code, out var operand))
            {
                throw new InvalidOperationException($"Unknown IL opcode 0x{code:X} in {where}.");
            }
            switch (operand)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                case OperandType.InlineSig:
                case OperandType.InlineString:
                    tokens.Add(new Token(offset, (short)code, operand, il.ReadInt32()));
                    break;
                case OperandType.InlineSwitch:
                    {
                        int cases = il.ReadInt32();
                        il.Offset += 4 * cases;
                        break;
                    }
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    il.Offset += 8;
                    break;
                default:
                    il.Offset += 4;
                    break;
            }
        }
        return tokens;
    }
}
