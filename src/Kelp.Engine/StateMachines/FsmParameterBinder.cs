/*
 * Uses reflection to reach the graph values an action holds in its fields, so action classes need
 * no binding code of their own. Bind and Clone both walk the field list from FieldsOf; Bind
 * resolves names through FsmVariables.Find, and Clone replaces the values with unbound copies.
 * StateMachine.PrepareActions clones an action that another machine already holds, attaches it,
 * then binds it. That order keeps one machine's binding from redirecting another's parameters.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Kelp.Engine.Core;

namespace Kelp.Engine.StateMachines;

/// <summary>Finds the graph-valued fields of actions (cached per type), binds them to variables and copies them.</summary>
internal static class FsmParameterBinder
{
    /// <summary>
    /// Keyed by the action's runtime type. The entries describe the type and hold no values, so all
    /// machines can share them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ParameterFields = new();

    /// <summary>Points every parameter that uses a variable at it; missing or mismatched ones are logged and read as none.</summary>
    public static void Bind(FsmStateAction action, FsmVariables variables)
    {
        foreach (var field in FieldsOf(action.GetType()))
        {
            switch (field.GetValue(action))
            {
                case FsmVar parameter:
                    BindOne(action, field.Name, parameter, variables);
                    break;
                case FsmOwnerDefault target:
                    BindOne(action, field.Name, target.GameObject, variables);
                    break;
                // Arrays implement IList too, so this case covers both arrays and lists. Null
                // elements fail the type test and are passed over.
                case IList list:
                    for (var i = 0; i < list.Count; i++)
                    {
                        if (list[i] is FsmVar item)
                        {
                            BindOne(action, $"{field.Name}[{i}]", item, variables);
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>A copy of an action whose graph-valued fields are its own, unbound.</summary>
    public static FsmStateAction Clone(FsmStateAction action)
    {
        // The shallow copy still points at the same parameter objects, so the loop must replace
        // them; fields outside FieldsOf stay shared with the source action.
        var copy = action.ShallowCopy();
        foreach (var field in FieldsOf(action.GetType()))
        {
            switch (field.GetValue(action))
            {
                case FsmVar parameter:
                    field.SetValue(copy, parameter.CloneUnbound());
                    break;
                case FsmOwnerDefault target:
                    field.SetValue(copy, new FsmOwnerDefault { OwnerOption = target.OwnerOption, GameObject = (FsmGameObject)target.GameObject.CloneUnbound() });
                    break;
                // Must stay ahead of the IList case: an array would match that too, but has no
                // parameterless constructor and a fixed size, so Add would throw.
                case Array array:
                    {
                        var items = (Array)array.Clone();
                        for (var i = 0; i < items.Length; i++)
                        {
                            if (items.GetValue(i) is FsmVar item)
                            {
                                items.SetValue(item.CloneUnbound(), i);
                            }
                        }

                        field.SetValue(copy, items);
                        break;
                    }

                case IList list:
                    {
                        var items = (IList)Activator.CreateInstance(list.GetType())!;
                        foreach (var item in list)
                        {
                            // Null entries are added as they are, so positions in the copy match
                            // the source.
                            items.Add(item is FsmVar v ? v.CloneUnbound() : item);
                        }

                        field.SetValue(copy, items);
                        break;
                    }
            }
        }

        return copy;
    }

    private static void BindOne(FsmStateAction action, string fieldName, FsmVar parameter, FsmVariables variables)
    {
        if (!parameter.UseVariable)
        {
            // A literal needs no source, so one left from an earlier binding is dropped.
            parameter.Bind(null);
            return;
        }

        var variable = variables.Find(parameter.Name);
        if (variable is null)
        {
            // UseVariable stays true with no source, which is what makes IsNone true and Value
            // return Fallback.
            parameter.Bind(null);
            Log.Error($"{action.Describe()}: field '{fieldName}' refers to a missing {parameter.KindName} variable '{parameter.Name}'; it reads as none.");
        }
        else if (!parameter.Bind(variable))
        {
            parameter.Bind(null);
            Log.Error($"{action.Describe()}: field '{fieldName}' wants a {parameter.KindName} variable but '{parameter.Name}' is {variable.KindName}; it reads as none.");
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => ParameterFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Climbs class by class because GetFields on a derived type leaves out private fields of
        // its bases; DeclaredOnly keeps inherited ones from being listed twice. The base action's
        // own fields are left out.
        for (var c = t; c is not null && c != typeof(FsmStateAction); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsParameterType(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });

    private static bool IsParameterType(Type type)
    {
        if (typeof(FsmVar).IsAssignableFrom(type) || type == typeof(FsmOwnerDefault))
        {
            return true;
        }

        if (type.IsArray)
        {
            return typeof(FsmVar).IsAssignableFrom(type.GetElementType());
        }

        // Judges the declared type: a field declared as IList or object is not found, whatever it
        // holds. IsGenericType comes first because GetGenericTypeDefinition throws on other types.
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)
            && typeof(FsmVar).IsAssignableFrom(type.GetGenericArguments()[0]);
    }
}
