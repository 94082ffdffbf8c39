/*
 * Runs the calls that JavaClass and JavaObject make on registered methods. Calls by name go
 * through Normalise and Describe, use the descriptors to pick a method from the class, then enter
 * Run. Calls by signature enter RunRaw, which checks the arguments itself before Run.
 */
namespace Kelp.Engine.Bridge;

/// <summary>The one path every bridge call takes: map the arguments, pick the method, run it.</summary>
internal static class JavaCalls
{
    /// <summary>
    /// C# hands a lone null to a params parameter as a null array, so that is read as one null
    /// argument; an empty array stays zero arguments.
    /// </summary>
    public static object?[] Normalise(object?[]? args) => args ?? [null];

    public static string?[] Describe(object?[] args, string className, string methodName)
    {
        var descriptors = new string?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            descriptors[i] = JavaValues.DescriptorOf(args[i], className, methodName, i);
        }

        return descriptors;
    }

    public static object? Run(JavaMethod method, object? self, object?[] args, string className)
    {
        // A new array, so unwrapping Java objects leaves the caller's array as it was.
        var javaArgs = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            javaArgs[i] = JavaValues.ToJava(args[i]);
        }

        try
        {
            return method.Body(self, javaArgs);
        }
        catch (JavaException)
        {
            // Passed on as it is, since it already names a class; only other exceptions are
            // wrapped.
            throw;
        }
        catch (Exception e)
        {
            throw new JavaException(className, method.Name, $"{className}.{method.Name} threw {e.GetType().Name}: {e.Message}", e);
        }
    }

    /// <summary>A raw call: the arguments must match the signature's parameters.</summary>
    public static object? RunRaw(JavaMethodId id, object? self, object?[] args)
    {
        var className = id.Owner.Name;
        var descriptors = Describe(args, className, id.Name);
        if (descriptors.Length != id.Parameters.Length)
        {
            throw new JavaException(className, id.Name, $"{id} takes {id.Parameters.Length} arguments, given {descriptors.Length}.");
        }

        // Checked against the looked-up signature because the method itself may have none: a
        // string given to "(I)V" fails at argument 0.
        for (var i = 0; i < descriptors.Length; i++)
        {
            if (!JavaValues.Fits(id.Parameters[i], descriptors[i]))
            {
                throw new JavaException(className, id.Name, $"{id}: argument {i} is {JavaValues.Readable(descriptors[i])}, the signature wants {JavaValues.Readable(id.Parameters[i])}.");
            }
        }

        return Run(id.Method, self, args, className);
    }
}
