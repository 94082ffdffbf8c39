using Kelp.Engine.Bridge;

namespace Kelp.Engine.Tests.Bridge;

public sealed class BridgeTests : IDisposable
{
    private const string Sdk = "com.test.bridge.Sdk";
    private const string Ads = "com.test.bridge.AdsWrapper";
    /// <summary>
    /// This name belongs to the proxy's interface and is never registered, so Dispose has nothing
    /// to remove for it.
    /// </summary>
    private const string Listener = "com.test.bridge.AdsListener";
    private const string Probe = "com.test.bridge.Probe";

    /// <summary>
    /// Holds the argument arrays that "take" was called with, as they looked after mapping.
    /// </summary>
    private readonly List<object?[]> _received = [];

    public BridgeTests()
    {
        JavaRegistry.RegisterType(typeof(SimSdk), Sdk);
        JavaRegistry.RegisterType(typeof(SimAds), Ads);
        // "take" has no signature and so accepts mixed arguments, while the three "pick" entries
        // differ only in theirs and answer with the name of the type that was chosen.
        JavaRegistry.Register(Probe)
            .Static("take", args =>
            {
                _received.Add(args);
                return null;
            })
            .Static("pick", _ => "int", "(I)Ljava/lang/String;")
            .Static("pick", _ => "float", "(F)Ljava/lang/String;")
            .Static("pick", _ => "String", "(Ljava/lang/String;)Ljava/lang/String;")
            .Static("fail", _ => throw new InvalidOperationException("native side broke"));
    }

    public void Dispose()
    {
        // The registry is shared by the process, so names left behind would be found by later
        // tests that expect them to be missing.
        foreach (var name in new[] { Sdk, Ads, Probe })
        {
            JavaRegistry.Unregister(name);
        }
    }

    public sealed class SimAds
    {
        private readonly JavaProxy _listener;

        /// <summary>
        /// The one constructor takes just the listener. An object made by class name therefore has
        /// an empty Config and a Scale of 0, unlike one made by Create.
        /// </summary>
        public SimAds(JavaProxy listener) => _listener = listener;

        public string Config { get; private set; } = "";

        public float Scale { get; private set; }

        public static SimAds Create(string config, float scale, JavaProxy listener) => new(listener) { Config = config, Scale = scale };

        public bool AdsIsReady(string adId) => adId == "banner";

        public void LoadAds(string adId) => _listener.Invoke("onAdLoaded", adId);

        /// <summary>
        /// The amount is sent as a double although the listener takes a float, which makes the
        /// bridge convert it.
        /// </summary>
        public void Reward(string adId) => _listener.Invoke("onAdRewarded", adId, "complete", 1.0);
    }

    public static class SimSdk
    {
        /// <summary>
        /// Returns the plain C# object. Wrapping it in a JavaObject with its registered class name
        /// is the bridge's work.
        /// </summary>
        public static SimAds InitAds(string config, float scale, JavaProxy listener) => SimAds.Create(config, scale, listener);

        public static string GetChannelName() => "Desktop";

        public static int QXShowDialog(string title, string message) => title.Length + message.Length;

        /// <summary>
        /// The type name is written after each value, so a test can tell the number 3 from the text
        /// "3". A null map must arrive as null and not as an empty map.
        /// </summary>
        public static string CustomEvent(string eventId, JavaHashMap? parameters) =>
            parameters is null ? eventId + ":null" : eventId + ":" + string.Join(",", parameters.Entries.Select(e => $"{e.Key}={e.Value}({e.Value?.GetType().Name})"));
    }

    /// <summary>
    /// Calls from the Java side find these methods by their exact names, so the lower-case first
    /// letters have to stay.
    /// </summary>
    private sealed class AdsListener() : JavaProxy(Listener)
    {
        public List<string> Heard { get; } = [];

        public void onAdLoaded(string adsID) => Heard.Add("loaded " + adsID);

        public void onAdRewarded(string adsID, string type, float amount) => Heard.Add($"rewarded {adsID} {type} {amount}");
    }

    [Fact]
    public void ArgumentsReachTheJavaSideMappedByType()
    {
        var proxy = new AdsListener();
        var map = new JavaObject(JavaRegistry.HashMapClass);

        new JavaClass(Probe).CallStatic("take", "text", 3, 2.5f, true, proxy, map, null);

        var got = Assert.Single(_received);
        Assert.Equal("text", got[0]);
        // IsType demands the exact type, so a number widened on its way, such as int to long,
        // would fail.
        Assert.Equal(3, Assert.IsType<int>(got[1]));
        Assert.Equal(2.5f, Assert.IsType<float>(got[2]));
        Assert.True(Assert.IsType<bool>(got[3]));
        // The proxy passes through as itself, but the JavaObject is unwrapped: the Java side gets
        // the instance it holds.
        Assert.Same(proxy, got[4]);
        Assert.Same(map.Instance, got[5]);
        Assert.Null(got[6]);
    }

    /// <summary>
    /// These are the JNI type codes. Null has none, because it fits any reference type.
    /// </summary>
    [Theory]
    [InlineData("text", "Ljava/lang/String;")]
    [InlineData(7, "I")]
    [InlineData(7f, "F")]
    [InlineData(7.0, "D")]
    [InlineData(7L, "J")]
    [InlineData(false, "Z")]
    [InlineData(null, null)]
    public void EachArgumentTypeHasItsJavaDescriptor(object? argument, string? descriptor) =>
        Assert.Equal(descriptor, JavaValues.DescriptorOf(argument, Probe, "take", 0));

    [Fact]
    public void ProxiesAndJavaObjectsAreDescribedByTheirJavaTypes()
    {
        // The dots of the class name become slashes, between a leading L and a closing semicolon.
        // The name is the interface given to the proxy, not the C# class.
        Assert.Equal("Lcom/test/bridge/AdsListener;", JavaValues.DescriptorOf(new AdsListener(), Probe, "take", 0));
        Assert.Equal("Ljava/util/HashMap;", JavaValues.DescriptorOf(new JavaObject(JavaRegistry.HashMapClass), Probe, "take", 0));
    }

    [Fact]
    public void AnArgumentWithoutAJavaMappingIsRefusedNamingClassMethodAndPosition()
    {
        // Positions count from 0, so the decimal after "ok" is argument 1.
        var error = Assert.Throws<JavaException>(() => new JavaClass(Probe).CallStatic("take", "ok", 1.5m));

        Assert.Contains(Probe, error.Message);
        Assert.Contains("take", error.Message);
        Assert.Contains("Argument 1", error.Message);
        Assert.Contains("Decimal", error.Message);
        // The mapping fails before the call is made, so the Java side never sees a half-converted
        // list.
        Assert.Empty(_received);
    }

    /// <summary>
    /// Null picks the String overload, since int and float cannot hold it.
    /// </summary>
    [Theory]
    [InlineData(3, "int")]
    [InlineData(3f, "float")]
    [InlineData("3", "String")]
    [InlineData(null, "String")]
    public void TheMethodIsChosenByTheMappedArgumentTypes(object? argument, string chosen) =>
        Assert.Equal(chosen, new JavaClass(Probe).CallStatic<string>("pick", argument));

    [Fact]
    public void NoOverloadForTheArgumentsNamesWhatWasGiven()
    {
        // A double is not narrowed to the float overload, so no candidate is left and the message
        // lists the types that were given.
        var error = Assert.Throws<JavaException>(() => new JavaClass(Probe).CallStatic<string>("pick", 3.0));

        Assert.Equal("pick", error.MethodName);
        Assert.Contains("(double)", error.Message);
    }

    [Fact]
    public void UnknownClassesAndMethodsRaiseErrorsNamingThem()
    {
        // The class name is checked when the JavaClass is made, not at its first call. The same
        // holds for JavaObject below.
        var noClass = Assert.Throws<JavaException>(() => new JavaClass("com.nowhere.Missing"));
        Assert.Equal("com.nowhere.Missing", noClass.ClassName);
        Assert.Contains("'com.nowhere.Missing' is not registered", noClass.Message);

        var noObjectClass = Assert.Throws<JavaException>(() => new JavaObject("com.nowhere.Missing", 1));
        Assert.Contains("'com.nowhere.Missing'", noObjectClass.Message);

        var noStatic = Assert.Throws<JavaException>(() => new JavaClass(Sdk).CallStatic("ExiteGame"));
        Assert.Equal((Sdk, "ExiteGame"), (noStatic.ClassName, noStatic.MethodName));
        Assert.Contains($"'{Sdk}' has no static method 'ExiteGame'", noStatic.Message);

        var ads = new JavaClass(Sdk).CallStatic<JavaObject>("InitAds", "", 1f, new AdsListener());
        // The message names the class under which the returned object's type is registered,
        // although the test never gave that name for this object.
        var noMethod = Assert.Throws<JavaException>(() => ads.Call("ShowAds", "banner"));
        Assert.Contains($"'{Ads}' has no method 'ShowAds'", noMethod.Message);
    }

    [Fact]
    public void StaticResultsComeBackAsTextNumbersAndHeldObjectsOfTheirRegisteredClass()
    {
        var sdk = new JavaClass(Sdk);
        var listener = new AdsListener();

        var ads = sdk.CallStatic<JavaObject>("InitAds", "cfg", 1.25f, listener);

        // The class name is found from the type of the returned instance, which works because
        // SimAds was registered under it.
        Assert.Equal(Ads, ads.ClassName);
        var sim = Assert.IsType<SimAds>(ads.Instance);
        Assert.Equal(("cfg", 1.25f), (sim.Config, sim.Scale));
        Assert.Equal("Desktop", sdk.CallStatic<string>("GetChannelName"));
        Assert.Equal(7, sdk.CallStatic<int>("QXShowDialog", "Hey", "ya!!"));
        Assert.True(ads.Call<bool>("AdsIsReady", "banner"));
        Assert.False(ads.Call<bool>("AdsIsReady", "rect"));
    }

    [Fact]
    public void ObjectsAreCreatedByClassNameWithTheFittingConstructor()
    {
        var listener = new AdsListener();

        var ads = new JavaObject(Ads, listener);
        // The listener is called during LoadAds itself, so its list can be checked on the next
        // line without waiting.
        ads.Call("LoadAds", "interstitial");

        Assert.Equal(["loaded interstitial"], listener.Heard);
    }

    [Fact]
    public void ProxiesForwardJavaCallsToTheirMethodsByNameConvertingNumbers()
    {
        var listener = new AdsListener();
        var ads = new JavaClass(Sdk).CallStatic<JavaObject>("InitAds", "", 1f, listener);

        ads.Call("LoadAds", "banner");
        ads.Call("Reward", "rewardedvideo");

        // The double 1.0 was turned into the listener's float and prints as "1".
        Assert.Equal(["loaded banner", "rewarded rewardedvideo complete 1"], listener.Heard);
        // The Java name "toString" is answered with the C# ToString, although AdsListener declares
        // no such method.
        Assert.Equal(listener.ToString(), listener.Invoke("toString"));
    }

    [Fact]
    public void AProxyWithoutTheCalledMethodRaisesAnErrorNamingInterfaceAndMethod()
    {
        var error = Assert.Throws<JavaException>(() => new AdsListener().Invoke("onAdClosed", "banner"));

        Assert.Equal((Listener, "onAdClosed"), (error.ClassName, error.MethodName));
        Assert.Contains($"'{Listener}' has no method 'onAdClosed'", error.Message);
    }

    [Fact]
    public void RawCallsBySignatureBuildAHashMapOfJavaStringsAndDoubles()
    {
        var map = new JavaObject(JavaRegistry.HashMapClass, 2);
        // A raw lookup goes by the exact JNI signature: two Objects in, one Object out.
        var put = map.GetMethodId("put", "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;");

        // Raw calls get ready-made Java objects, so the Double is built by hand from the text "3".
        map.Call(put, new JavaObject(JavaRegistry.StringClass, "level"), new JavaObject(JavaRegistry.DoubleClass, "3"));
        map.Call(put, new JavaObject(JavaRegistry.StringClass, "name"), new JavaObject(JavaRegistry.StringClass, "3"));

        var sdk = new JavaClass(Sdk);
        // Both values were made from the same text, and the type names show that number and string
        // stayed apart on the way.
        Assert.Equal("start:level=3(Double),name=3(String)", sdk.CallStatic<string>("CustomEvent", "start", map));
        Assert.Equal("start:null", sdk.CallStatic<string>("CustomEvent", "start", null));
    }

    [Fact]
    public void RawCallsCheckTheSignatureAndItsArguments()
    {
        var map = new JavaObject(JavaRegistry.HashMapClass);

        // The name exists and only the signature is wrong, so the name alone must not be enough
        // for a match.
        var wrongSignature = Assert.Throws<JavaException>(() => map.GetMethodId("put", "(II)V"));
        Assert.Contains("'put' with signature '(II)V'", wrongSignature.Message);

        var put = map.GetMethodId("put", "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;");
        // A raw call does not turn an int into a Java object. "key" is argument 0 and passes, 3 is
        // argument 1 and is refused.
        var wrongArgument = Assert.Throws<JavaException>(() => map.Call(put, "key", 3));
        Assert.Contains("argument 1 is int", wrongArgument.Message);

        // Without parentheses the text is no signature at all, and that has to raise the same kind
        // of error.
        Assert.Throws<JavaException>(() => map.GetMethodId("put", "put"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("three")]
    public void ADoubleFromTextThatIsNoNumberFailsAsJavaWould(string text)
    {
        // The text is parsed when the Double is created, so the error comes here and not when the
        // value is used.
        var error = Assert.Throws<JavaException>(() => new JavaObject(JavaRegistry.DoubleClass, text));

        Assert.Contains("NumberFormatException", error.Message);
    }

    [Fact]
    public void AnErrorOnTheJavaSideReachesTheCallerWithItsCause()
    {
        var error = Assert.Throws<JavaException>(() => new JavaClass(Probe).CallStatic("fail"));

        Assert.Equal("fail", error.MethodName);
        Assert.IsType<InvalidOperationException>(error.InnerException);
        Assert.Contains("native side broke", error.Message);
    }
}
