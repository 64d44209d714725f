/*
 * Checks that SDK callbacks reach functions in a script table. The constructor starts a host and
 * runs a script that wraps a table in an account adapter and installs it as HXAccount's delegate.
 * Raise queues a callback and m_Stage.Step() delivers it, while some tests call an adapter
 * directly to see its exception or return value. The script notes what it receives in the global
 * list heard, which the assertions read back as text.
 */
using halvora;
using Platform;

namespace Orvex.Client.Tests.Host;

/// <summary>The publisher SDK's callbacks, delivered by the stand-in's main-thread queue, reaching script tables through the adapters.</summary>
[Collection("Statics")]
public sealed class SdkAdapterTests : IDisposable
{
    private readonly HostStage m_Stage = new();

    public SdkAdapterTests()
    {
        m_Stage.Start();
        // The table mixes working functions with a number and a string under callback names, and
        // with one function that throws on purpose. Recording this == sdk shows that the table
        // itself is bound as this in the call.
        m_Stage.Run("""
            heard = []
            sdk = {
                OnLoginSuccess = function(session) { heard.add([this == sdk, session.Uid]) },
                OnLogout = function() { heard.add(["logout", this == sdk]) },
                OnBindOrLoginSuccess = function(isBind, session) { heard.add([isBind, session.Token]) },
                OnLoginError = 5,
                OnResetPasswordSuccess = "not a function",
                OnSendSmsCodeError = function(error) { throw "sms failed " + error.Code },
            }
            account = importType("OrvexInterface_halvora_HXAccount_IDelegate")()
            account.Value = sdk
            importType("halvora.HXAccount").SetDelegate(account)
            """);
    }

    public void Dispose()
    {
        // The delegates are static and would outlive this test, so they are cleared before the
        // stage that runs their script is disposed.
        HXAccount.SetDelegate(null);
        HXPush.SetDelegate(null);
        HXHelpDesk.SetDelegate(null);
        m_Stage.Dispose();
    }

    /// <summary>
    /// Comparing the list as text checks order, nesting and type together: strings come out quoted,
    /// numbers and booleans bare.
    /// </summary>
    private static string Heard => HostStage.Scripts.Script!.GetGlobal("heard").ToString();

    [Fact]
    public void CallbacksReachTheTableOnTheMainThreadWithTheTableAsThis()
    {
        HXAccount.Raise(d => d.OnLoginSuccess(new HXSession { Uid = "u-1" }));
        HXAccount.Raise(d => d.OnLogout());
        HXAccount.Raise(d => d.OnBindOrLoginSuccess(true, new HXSession { Token = "t" }));
        // Missing functions and members that are no functions are skipped without a word.
        HXAccount.Raise(d => d.OnLoginError(new HXError(3, "no")));
        HXAccount.Raise(d => d.OnResetPasswordSuccess("uid"));
        HXAccount.Raise(d => d.OnCloseUserCenter());
        // Six callbacks are queued by now, yet nothing has run. One Step delivers them in the
        // order raised, and just three leave an entry.
        Assert.Equal("[]", Heard);
        m_Stage.Step();
        Assert.Equal("[[true,\"u-1\"],[\"logout\",true],[true,\"t\"]]", Heard);
        Assert.Empty(m_Stage.Errors);
    }

    [Fact]
    public void NumbersStayNumbersAndBooleansBooleans()
    {
        m_Stage.Run("""
            push = importType("OrvexInterface_halvora_HXPush_IDelegate")()
            push.Value = { OnReceiveNotificationMessage = function(channel, foreground, message) { heard.add([channel, foreground, message]) },
                OnSdkPushRegisterReadyMessage = function(ready, token) { heard.add([ready, token]) } }
            importType("halvora.HXPush").SetDelegate(push)
            desk = importType("OrvexInterface_halvora_HXHelpDesk_IDelegate")()
            desk.Value = { OnUnreadMessagesCount = function(count) { heard.add(count + 1) } }
            importType("halvora.HXHelpDesk").SetDelegate(desk)
            """);
        HXPush.Raise(d => d.OnReceiveNotificationMessage("news", 1, "hi"));
        HXPush.Raise(d => d.OnSdkPushRegisterReadyMessage(false, "tok"));
        // 41 has to arrive as a number for count + 1 to give the unquoted 42 expected below.
        HXHelpDesk.Raise(d => d.OnUnreadMessagesCount(41));
        m_Stage.Step();
        Assert.Equal("[[\"news\",1,\"hi\"],[false,\"tok\"],42]", Heard);
    }

    [Fact]
    public void AFailingScriptIsRethrownNamingTheAdapterAndTheCallback()
    {
        var adapter = (OrvexInterface_halvora_HXAccount_IDelegate)HXAccount.Delegate!;
        // A direct call skips the queue, so the exception comes straight to the caller.
        // Assert.Throws accepts only the exact type, so the adapter has to raise a plain Exception
        // and not let the engine's own type through.
        var error = Assert.Throws<Exception>(() => adapter.OnSendSmsCodeError(new HXError(7, "x")));
        Assert.StartsWith("ScriptInterce Call is error Type:OrvexInterface_halvora_HXAccount_IDelegate  Function:OnSendSmsCodeError error:", error.Message);
        Assert.Contains("sms failed 7", error.Message);

        // Through the SDK's queue the failure reaches its dispatcher, which logs it and goes on.
        var logged = new List<string>();
        App.LogMessageReceived += (message, _, kind) => { if (kind == LogKind.Exception) logged.Add(message); };
        HXAccount.Raise(d => d.OnSendSmsCodeError(new HXError(8, "x")));
        // This logout is queued behind the failing callback. Its entry in heard proves that one
        // failure does not stop the rest of the same step.
        HXAccount.Raise(d => d.OnLogout());
        m_Stage.Step();
        Assert.Contains(logged, m => m.Contains("Function:OnSendSmsCodeError error:", StringComparison.Ordinal));
        Assert.Equal("[[\"logout\",true]]", Heard);
    }

    [Fact]
    public void AnAdapterWithoutATableRaisesTheEnginesOwnLookupError()
    {
        // Value is never set here. Looking up a function on null fails in the engine, and that
        // ExecutionException comes out unwrapped, unlike the failure of a script function. A table
        // that merely lacks the function is skipped instead.
        var adapter = new OrvexInterface_halvora_HXAccount_IDelegate();
        var error = Assert.Throws<ExecutionException>(() => adapter.OnLoginSuccess(new HXSession()));
        Assert.Equal("类型[Null]不支持获取变量 String : [OnLoginSuccess]", error.Message);
    }

    [Fact]
    public void AnAdIncomeNoticeGivesTheSdkWhatTheScriptReturns()
    {
        // The unit chooses the outcome: "keep" returns the data object, "wrong" returns a string,
        // and any other unit, such as "silent", runs off the end without a return.
        m_Stage.Run("""
            ads = importType("OrvexInterface_halvora_HXAdvertising_IHXAdvertisingCallback")()
            ads.Value = { OnAdIncomeNotice = function(data, unit, duty) { heard.add([unit, toString(duty)])
                if (unit == "keep") { return data }
                if (unit == "wrong") { return unit }
            } }
            """);
        var ads = (OrvexInterface_halvora_HXAdvertising_IHXAdvertisingCallback)HostStage.Scripts.Script!.GetGlobal("ads").Value!;
        var data = new AdIncommeData { Revenue = 0.5 };
        // The very object passed in has to come back through the script, not an equal copy.
        Assert.Same(data, ads.OnAdIncomeNotice(data, "keep", HXAdvertising.HXAdvertisingDuty.RewardedVideo));
        Assert.Null(ads.OnAdIncomeNotice(data, "silent", HXAdvertising.HXAdvertisingDuty.Banner));
        // The script runs to its end before its string result fails the cast, which is why "wrong"
        // still appears in heard below.
        Assert.Throws<InvalidCastException>(() => ads.OnAdIncomeNotice(data, "wrong", HXAdvertising.HXAdvertisingDuty.Banner));
        Assert.Equal("[[\"keep\",\"RewardedVideo\"],[\"silent\",\"Banner\"],[\"wrong\",\"Banner\"]]", Heard);
    }
}
