/*
 * Works out by reflection which fields and properties of a type are open to content, copying and
 * dumps, and wraps each in a slot with its accessors. For builds the model on the first request
 * for a type and caches it, so later copies skip the reflection. The constructor walks the class
 * chain and passes what qualifies to Add, which keeps Slots and byName in step.
 * Instantiation.CopyFields runs through Slots in order, while Find looks one up by its exact,
 * case-sensitive name.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Kavsak.Engine.Core
{
    /// <summary>
    /// The fields of a type that content sets, instantiation copies and dumps write: one list per type,
    /// so the three always agree.
    /// </summary>
    public sealed class FieldModel
    {
        public sealed class Slot
        {
            public string Name;
            public Type Type;
            public Func<object, object> Get;
            public Action<object, object> Set; // null for read-outs
            public bool Bindable; // content may set it
            public bool Copied;   // instantiation copies it
        }

        public readonly Type Type;
        public readonly List<Slot> Slots = new List<Slot>();
        private readonly Dictionary<string, Slot> byName = new Dictionary<string, Slot>(StringComparer.Ordinal);
        private static readonly ConcurrentDictionary<Type, FieldModel> cache = new ConcurrentDictionary<Type, FieldModel>();

        public static FieldModel For(Type t) => cache.GetOrAdd(t, type => new FieldModel(type));

        private FieldModel(Type type)
        {
            Type = type;
            var stops = new HashSet<Type> { typeof(object), typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(MonoBehaviour), typeof(ValueType) };
            var chain = new List<Type>();
            // Each base goes in front, so its slots precede those of the derived class: for C : B
            // : MonoBehaviour the chain is B, C. The walk ends at the first type in stops, whose
            // own members are not collected here.
            for (var t = type; t != null && !stops.Contains(t); t = t.BaseType) chain.Insert(0, t);
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A public field is in unless marked out; a non-public one is out unless
                    // marked with SerializeField. Readonly fields are dropped below, since these
                    // slots must be settable.
                    bool serialized = f.IsPublic ? !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsDefined(typeof(NonSerializedFieldAttribute))
                                                 : f.IsDefined(typeof(SerializeFieldAttribute));
                    if (!serialized || f.IsInitOnly || f.IsLiteral) continue;
                    var field = f;
                    Add(new Slot { Name = f.Name, Type = f.FieldType, Get = field.GetValue, Set = field.SetValue, Bindable = true, Copied = true });
                }
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    var prop = p;
                    // A content property needs both accessors, because copying reads it on one
                    // object and writes it on another. A dump-only property gets no setter and
                    // leaves Bindable and Copied false.
                    if (p.IsDefined(typeof(ContentPropertyAttribute)) && p.CanWrite && p.CanRead)
                        Add(new Slot { Name = p.Name, Type = p.PropertyType, Get = prop.GetValue, Set = prop.SetValue, Bindable = true, Copied = true });
                    else if (p.IsDefined(typeof(DumpReadAttribute)) && p.CanRead)
                        Add(new Slot { Name = p.Name, Type = p.PropertyType, Get = prop.GetValue });
                }
            }
            // The walk stops short of Behaviour, so its enabled switch is added by hand. Coming
            // last, it is set after the other slots when a component is copied.
            if (typeof(Behaviour).IsAssignableFrom(type) && !byName.ContainsKey("enabled"))
            {
                var p = typeof(Behaviour).GetProperty("enabled");
                Add(new Slot { Name = "enabled", Type = typeof(bool), Get = p.GetValue, Set = p.SetValue, Bindable = true, Copied = true });
            }
        }

        private void Add(Slot s)
        {
            if (byName.ContainsKey(s.Name)) return; // a subclass field hides the base one of the same name
            byName[s.Name] = s;
            Slots.Add(s);
        }

        public Slot Find(string name) => byName.TryGetValue(name, out var s) ? s : null;

        /// <summary>Types that content writes as a nested object of fields.</summary>
        public static bool IsRecord(Type t) =>
            !t.IsPrimitive && !t.IsEnum && t != typeof(string) && !typeof(EngineObject).IsAssignableFrom(t)
            && !typeof(SceneEventBase).IsAssignableFrom(t) && !IsList(t, out _) && !t.IsAbstract && !t.IsInterface
            && !AssetLibrary.IsAssetType(t) && t.Namespace != "System"
            && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

        /// <summary>
        /// An int array and a List of int both give int. The generic definition must be List
        /// itself, so a class derived from List gives false, with element left null.
        /// </summary>
        public static bool IsList(Type t, out Type element)
        {
            element = null;
            if (t.IsArray) { element = t.GetElementType(); return true; }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) { element = t.GetGenericArguments()[0]; return true; }
            return false;
        }
    }
}
