/*
 * Finds the types a type depends on by combining reflection over its declarations with a walk
 * through the IL bytes of its methods. Of passes base type, interfaces, members, attributes and
 * locals to its local function Add, which reduces each to plain definitions in one set, so repeats
 * collapse. For each method body, Operands decodes the instructions lazily and yields the members
 * their tokens name, and AddMember turns those into types. The decoding relies on the opCodes
 * table, filled once when the class is initialised. Nested types are not visited, so a caller
 * wanting their uses must pass them in as well.
 */
using System;
using System.Collections.Generic;
using System.Reflection;
using System.Reflection.Emit;

namespace Kavsak.TestKit
{
    /// <summary>
    /// The types a compiled type uses: its signatures, attributes, locals and every type, method and field its
    /// code names. Read from the assembly rather than the source, so a fully qualified name or a name found
    /// through an enclosing namespace counts as much as a using line.
    /// </summary>
    public static class TypeReferences
    {
        private static readonly Dictionary<short, OpCode> opCodes = ReadOpCodes();
        /// <summary>
        /// DeclaredOnly leaves inherited members to the base type's own scan; the base type itself
        /// still counts as a use.
        /// </summary>
        private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        /// <summary>Every type that <paramref name="type"/> uses, generic arguments, arrays and pointers unwrapped.</summary>
        public static HashSet<Type> Of(Type type)
        {
            var found = new HashSet<Type>();
            // Recursion peels one layer at a time: Dictionary<string, Foo[]> records string, then
            // Foo, then the open Dictionary<,>. Null is accepted because BaseType and
            // DeclaringType can both be null.
            void Add(Type t)
            {
                if (t == null) return;
                if (t.HasElementType) { Add(t.GetElementType()); return; }
                // A bare T names no concrete type, so there is nothing to record.
                if (t.IsGenericParameter) return;
                if (t.IsGenericType && !t.IsGenericTypeDefinition)
                {
                    foreach (var a in t.GetGenericArguments()) Add(a);
                    t = t.GetGenericTypeDefinition();
                }
                found.Add(t);
            }
            // Reads attributes as metadata, without constructing them; a typeof given to the
            // constructor counts as a use too.
            void AddAttributes(IEnumerable<CustomAttributeData> attributes)
            {
                foreach (var a in attributes)
                {
                    Add(a.AttributeType);
                    foreach (var arg in a.ConstructorArguments) if (arg.Value is Type t) Add(t);
                }
            }
            // Naming a member also uses its owner and the types in its signature, even where the
            // code never spells those out.
            void AddMember(MemberInfo m)
            {
                Add(m.DeclaringType);
                switch (m)
                {
                    case FieldInfo f: Add(f.FieldType); break;
                    case MethodInfo mi: Add(mi.ReturnType); foreach (var p in mi.GetParameters()) Add(p.ParameterType); break;
                    case ConstructorInfo c: foreach (var p in c.GetParameters()) Add(p.ParameterType); break;
                    case Type t: Add(t); break;
                }
            }

            Add(type.BaseType);
            foreach (var i in type.GetInterfaces()) Add(i);
            AddAttributes(type.CustomAttributes);
            foreach (var f in type.GetFields(Declared)) { Add(f.FieldType); AddAttributes(f.CustomAttributes); }
            foreach (var p in type.GetProperties(Declared)) { Add(p.PropertyType); AddAttributes(p.CustomAttributes); }
            foreach (var e in type.GetEvents(Declared)) Add(e.EventHandlerType);
            var bodies = new List<MethodBase>();
            bodies.AddRange(type.GetMethods(Declared));
            bodies.AddRange(type.GetConstructors(Declared));
            foreach (var m in bodies)
            {
                AddAttributes(m.CustomAttributes);
                if (m is MethodInfo mi) Add(mi.ReturnType);
                foreach (var p in m.GetParameters()) Add(p.ParameterType);
                var body = m.GetMethodBody();
                // Abstract and extern methods have no IL; their signatures were already recorded
                // above.
                if (body == null) continue;
                foreach (var local in body.LocalVariables) Add(local.LocalType);
                foreach (var member in Operands(m, body.GetILAsByteArray())) AddMember(member);
            }
            return found;
        }

        /// <summary>The members named by the code of one method.</summary>
        private static IEnumerable<MemberInfo> Operands(MethodBase method, byte[] il)
        {
            // A token inside generic code may refer to the T of the type or method, and resolving
            // it needs these arguments as context.
            var typeArgs = method.DeclaringType.IsGenericType ? method.DeclaringType.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            int i = 0;
            while (i < il.Length)
            {
                short value = il[i++];
                // 0xFE introduces a two-byte opcode. The cast matches the signed OpCode.Value used
                // as the key: FE 01 becomes 0xFE01, which is -511 as a short.
                if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
                // Without the opcode its operand length is unknown, and every later byte would be
                // misread, so the walk stops here.
                if (!opCodes.TryGetValue(value, out var op)) throw new InvalidOperationException("unknown opcode " + value + " in " + method.DeclaringType + "." + method.Name);
                // At this point i is at the operand, and each case must advance it by exactly the
                // operand's size to land on the next opcode.
                switch (op.OperandType)
                {
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                        yield return method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                        i += 4;
                        break;
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar: i += 1; break;
                    case OperandType.InlineVar: i += 2; break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR: i += 8; break;
                    // A switch holds a count and then that many 4-byte targets: 3 targets take 4 +
                    // 4 * 3 = 16 bytes.
                    case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                    default: i += 4; break; // branch targets, 32-bit numbers, strings, call signatures
                }
            }
        }

        private static Dictionary<short, OpCode> ReadOpCodes()
        {
            var map = new Dictionary<short, OpCode>();
            foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
                if (f.GetValue(null) is OpCode op) map[op.Value] = op;
            return map;
        }

        /// <summary>The namespace a type is declared in; a nested or compiler-made type counts as its outermost type's.</summary>
        public static string NamespaceOf(Type t)
        {
            while (t.DeclaringType != null) t = t.DeclaringType;
            // Null for a type in the global namespace.
            return t.Namespace;
        }
    }
}
