/*
 * Pins how a failed or unreadable backend reply becomes an error type and code, and how a request
 * slot then answers once and frees itself. The first tests call BackendErrorUtil on hand-built
 * results; the later ones drive a BackendRequestSlot with a probe request and response. A slot is
 * begun before it is completed, and recording starts in the constructor, so the list holds
 * whatever the slot sent. The last two tests sign in and go through the in-process service, so
 * they run frames before they read the answer.
 */
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;
using BackendFacade = Tinderwick.Backend.Backend;

namespace Pebblerush.Game.Tests.Backend;

public sealed class ProbeRequestMsg : BackendRequestMsg
{
}

public sealed class ProbeResponseMsg : BackendResponseMsg
{
    /// <summary>
    /// Stays empty until a reply fills it, which lets the failure tests tell an untouched response
    /// from a half-filled one.
    /// </summary>
    public string IconKey = string.Empty;
}

[Collection(EngineCollection.Name)]
public sealed class BackendErrorShapeTests : BackendClientTest
{
    private readonly List<ProbeResponseMsg> _responses;
    /// <summary>
    /// The callback does nothing, so only the calls a test makes on the slot decide what is
    /// pending.
    /// </summary>
    private readonly BackendRequestSlot<ProbeRequestMsg> _slot = new(_ => { });

    public BackendErrorShapeTests()
    {
        // Recording covers only messages sent from now on, so it has to start before a test
        // touches the slot.
        _responses = Record<ProbeResponseMsg>();
    }

    /// <summary>
    /// The number passes through unchanged and only the type varies: 1199 and 1342 give the
    /// retryable type, 1132 and 1902 the plain one.
    /// </summary>
    [Theory]
    [InlineData(1199, CustomErrorTypeEnum.PF_PlayFabErrorSafeToRetry)]
    [InlineData(1342, CustomErrorTypeEnum.PF_PlayFabErrorSafeToRetry)]
    [InlineData(1132, CustomErrorTypeEnum.PF_PlayFabError)]
    [InlineData(1902, CustomErrorTypeEnum.PF_PlayFabError)]
    public void ServiceError_KeepsItsCodeUnderTheRetryableOrPlainType(int code, CustomErrorTypeEnum type)
    {
        var error = BackendErrorUtil.GeneratePlayFabError(new ServiceError(code, "x"));

        Assert.Equal((type, code), (error.ErrorType, error.ErrorCode));
    }

    /// <summary>
    /// The enum's own numeric value doubles as the code, here 200200.
    /// </summary>
    [Fact]
    public void CustomError_HoldsTheSameNumberInBothFields()
    {
        var error = BackendErrorUtil.GenerateCustomError(CustomErrorTypeEnum.PF_Auth_NameNotAvailable);

        Assert.Equal((CustomErrorTypeEnum.PF_Auth_NameNotAvailable, 200200), (error.ErrorType, error.ErrorCode));
    }

    /// <summary>
    /// A logged 200601 or 250000 serves as both type and code, while 42 keeps its number under the
    /// general type 200101. An execution error outranks the log: its 200601 is ignored and both
    /// fields read 200101.
    /// </summary>
    [Theory]
    [InlineData(false, "{\"ErrorCode\":200601}", 200601, 200601)]
    [InlineData(false, "{\"ErrorCode\":250000}", 250000, 250000)]
    [InlineData(false, "{\"ErrorCode\":42}", 200101, 42)]
    [InlineData(true, "{\"ErrorCode\":200601}", 200101, 200101)]
    [InlineData(true, null, 200101, 200101)]
    public void FunctionFailure_GivesTheErrorOfItsShape(bool executionError, string? data, int type, int code)
    {
        var result = Result(executionError, null, [data]);

        Assert.True(BackendErrorUtil.CheckCloudScriptResultHasError(result));
        var error = BackendErrorUtil.GenerateErrorFromCloudScriptResult(result);
        Assert.Equal(((CustomErrorTypeEnum)type, code), (error.ErrorType, error.ErrorCode));
    }

    /// <summary>
    /// Only a positive ErrorCode marks a failure. Zero, a negative number, an object without the
    /// field, an array and null data all leave the call a success.
    /// </summary>
    [Theory]
    [InlineData("{\"ErrorCode\":0}")]
    [InlineData("{\"ErrorCode\":-5}")]
    [InlineData("{\"Other\":3}")]
    [InlineData("[1,2]")]
    [InlineData(null)]
    public void LogEntryWithoutAPositiveCode_IsNoError(string? data)
    {
        Assert.False(BackendErrorUtil.CheckCloudScriptResultHasError(Result(false, "{}", [data])));
    }

    [Fact]
    public void FirstReportingEntry_Decides()
    {
        // Entries are read in order: the zero and the null are passed over, 200301 is taken, and
        // the later 200300 has no say.
        var result = Result(false, null, ["{\"ErrorCode\":0}", null, "{\"ErrorCode\":200301}", "{\"ErrorCode\":200300}"]);

        Assert.Equal(200301, BackendErrorUtil.GenerateErrorFromCloudScriptResult(result).ErrorCode);
    }

    [Fact]
    public void FunctionResult_FillsTheResponseFromItsReturnValue()
    {
        _slot.TryBegin(new ProbeRequestMsg());

        // The return value is parsed into the result type first, then the callback copies what it
        // needs into the response.
        _slot.SucceedFunction<ProbeResponseMsg, SetUserIconResultData>(Result(false, "{\"IconKey\":\"icon_7\"}", []), (response, value) => response.IconKey = value!.IconKey!);

        Assert.Equal("icon_7", Assert.Single(_responses).IconKey);
        Assert.Null(_slot.Pending);
    }

    /// <summary>
    /// Three ways to fail: an array where an object is due, a number where a string is due, and
    /// text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("{\"IconKey\":5}")]
    [InlineData("not json")]
    public void UnreadableReturnValue_EndsInOneErrorResponseAndAnEmptySlot(string returnValue)
    {
        _slot.TryBegin(new ProbeRequestMsg());

        _slot.SucceedFunction<ProbeResponseMsg, SetUserIconResultData>(Result(false, returnValue, []), (response, value) => response.IconKey = value!.IconKey!);

        var error = Assert.Single(_responses).Error!;
        Assert.Equal((CustomErrorTypeEnum.PF_PlayFabError, ServiceErrorCodes.InternalError), (error.ErrorType, error.ErrorCode));
        Assert.Equal(string.Empty, _responses[0].IconKey);
        Assert.Null(_slot.Pending);
    }

    [Fact]
    public void ConversionThatThrows_EndsInOneErrorResponseWithNoPartialData()
    {
        _slot.TryBegin(new ProbeRequestMsg());

        _slot.Succeed<ProbeResponseMsg>(response =>
        {
            // Set before the throw on purpose: the response that goes out must not carry this
            // value.
            response.IconKey = "half";
            throw new FormatException("bad reply");
        });

        Assert.NotNull(Assert.Single(_responses).Error);
        Assert.Equal(string.Empty, _responses[0].IconKey);
        // A second TryBegin succeeds only if the failed conversion released the slot.
        Assert.True(_slot.TryBegin(new ProbeRequestMsg()));
    }

    [Fact]
    public void RequestWhoseCallCannotBeBuilt_IsAnsweredAtOnceAndLeavesTheKindFree()
    {
        // The exception comes while the call is being built, so the code is InvalidRequest, not
        // the InternalError of an unreadable reply.
        _slot.Begin<ProbeResponseMsg>(new ProbeRequestMsg(), _ => throw new ArgumentNullException("list"));

        var error = Assert.Single(_responses).Error!;
        Assert.Equal((CustomErrorTypeEnum.PF_PlayFabError, ServiceErrorCodes.InvalidRequest), (error.ErrorType, error.ErrorCode));
        Assert.Null(_slot.Pending);
    }

    [Fact]
    public void Begin_WhileTheKindIsPending_StartsNoCall()
    {
        var calls = 0;
        // This call never completes, so the kind stays pending and the second Begin is dropped
        // without running its delegate or sending a response.
        _slot.Begin<ProbeResponseMsg>(new ProbeRequestMsg(), _ => calls++);
        _slot.Begin<ProbeResponseMsg>(new ProbeRequestMsg(), _ => calls++);

        Assert.Equal(1, calls);
        Assert.Empty(_responses);
    }

    [Fact]
    public void FunctionRefusalOfTheService_IsAnsweredAtOnceWithItsCodeAndNeverRetried()
    {
        SignIn();
        _slot.TryBegin(new ProbeRequestMsg());

        BackendFacade.ExecuteFunction(
            CloudScriptFunctionNames.setCharacterEquipment,
            new { equipCodes = new[] { "char_3_x" } },
            result => _slot.SucceedFunction<ProbeResponseMsg, SetUserIconResultData>(result, (_, _) => { }),
            _slot.Fail<ProbeResponseMsg>);
        // A first retry would leave after about 2 seconds, so 40 are ample to show that none does.
        RunFor(40);

        var error = Assert.Single(_responses).Error!;
        Assert.Equal((CustomErrorTypeEnum.PF_Data_SetEquipmentArgNotValid, 200300), (error.ErrorType, error.ErrorCode));
        Assert.Single(World.SentOf(Operations.CallFunction));
    }

    [Fact]
    public void UnknownFunction_IsAnExecutionError()
    {
        SignIn();
        _slot.TryBegin(new ProbeRequestMsg());

        BackendFacade.ExecuteFunction("noSuchFunction", new { }, result => _slot.SucceedFunction<ProbeResponseMsg, SetUserIconResultData>(result, (_, _) => { }), _slot.Fail<ProbeResponseMsg>);
        RunFor(0.3);

        var error = Assert.Single(_responses).Error!;
        // The same pair that FunctionFailure_GivesTheErrorOfItsShape expects for a result with an
        // execution error.
        Assert.Equal((CustomErrorTypeEnum.PF_CloudScript_ServerAPIError, 200101), (error.ErrorType, error.ErrorCode));
    }

    /// <summary>
    /// Each item of logData becomes one log entry, so a null item gives an entry with null data,
    /// while an empty array gives no entries.
    /// </summary>
    private static FunctionCallResult Result(bool executionError, string? returnValue, string?[] logData)
    {
        var result = new FunctionCallResult
        {
            ReturnValueJson = returnValue,
            ExecutionError = executionError ? new FunctionExecutionError { Error = "JavascriptException" } : null,
        };
        foreach (var data in logData)
        {
            result.Logs.Add(new FunctionLogEntry { DataJson = data });
        }

        return result;
    }
}
