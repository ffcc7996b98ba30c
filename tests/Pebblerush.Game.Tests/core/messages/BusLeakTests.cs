/*
 * Brings a type up, counts the bus's listeners, takes the type down again and compares the counts.
 * The case table maps a type name to a LeakCase, whose Up delegate does the set-up at once and
 * returns the take-down as an Action to be run later. Services that the case does not own are
 * started before the baseline is read, so their listeners cancel out. A second test scans the
 * method bodies of the game assembly for AddListener calls and fails for a listening type without
 * a table entry. The theory uses the same scan to decide whether a case must raise the count.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.Scene;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Flow;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend;
using BackendFacade = Tinderwick.Backend.Backend;

namespace Pebblerush.Game.Tests.Core.Messages;

/// <summary>
/// Every type that listens on the bus gives back each listener it added: created and destroyed, or loaded and
/// unloaded, it leaves the bus's listener count where it found it. A new manager, content or dialog type goes into
/// <see cref="s_cases"/>; the completeness test fails until it does.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BusLeakTests : FlowTest
{
    // The run-wide services that the flow brings up once and keeps: up before the baseline of every case but
    // their own, so that a case counts only what its type adds.
    private static readonly Dictionary<string, Action> s_services = new()
    {
        [nameof(BackendFacade)] = BackendFacade.Init,
        [nameof(SoundManager)] = static () => _ = SoundManager.Instance,
        [nameof(DataManager)] = static () => _ = DataManager.Instance,
        [nameof(UserManager)] = static () => _ = UserManager.Instance,
        [nameof(SceneManager)] = static () => BuildSceneManager(),
    };

    // The scene manager's start brings the backend up too.
    private static readonly string[] s_backendServices = [nameof(BackendFacade), nameof(SceneManager)];

    // Each case brings its type up as the game does and returns how to take it down again; Services names the
    // run-wide services the case brings up itself.
    private static readonly Dictionary<string, LeakCase> s_cases = new()
    {
        [nameof(AdManager)] = new(Singleton<AdManager>),
        [nameof(DataManager)] = new(Singleton<DataManager>, nameof(DataManager)),
        [nameof(FrameUpdateManager)] = new(static () => DestroyOf(FrameUpdateManager.Instance)),
        [nameof(GameOptionManager)] = new(Singleton<GameOptionManager>),
        [nameof(TeamMatchGameManager)] = new(ModeManager<TeamMatchGameManager>),
        [nameof(TeamBattleFootballGameManager)] = new(ModeManager<TeamBattleFootballGameManager>),
        [nameof(BattleRoyaleGameManager)] = new(ModeManager<BattleRoyaleGameManager>),
        [nameof(TutorialGameManager)] = new(ModeManager<TutorialGameManager>),
        [nameof(SceneManager)] = new(Singleton<SceneManager>, nameof(SceneManager)),
        [nameof(SoundManager)] = new(Singleton<SoundManager>, nameof(SoundManager)),
        [nameof(TableManager)] = new(Singleton<TableManager>),
        [nameof(UIManager)] = new(static () => DestroyOf(BuildUIManager())),
        [nameof(UserManager)] = new(static () => DestroyOf(UserManager.Instance), nameof(UserManager)),
        [nameof(AuthBackend)] = new(static () => Paired(AuthBackend.Init, AuthBackend.Reset), s_backendServices),
        [nameof(CommerceBackend)] = new(static () => Paired(CommerceBackend.Init, CommerceBackend.Reset), s_backendServices),
        [nameof(DataBackend)] = new(static () => Paired(DataBackend.Init, DataBackend.Reset), s_backendServices),
        [nameof(BackendFacade)] = new(static () => Paired(BackendFacade.Init, BackendFacade.Reset), s_backendServices),
        [nameof(InputSource)] = new(InputOf<InputSource>),
        [nameof(InputSourceAI)] = new(InputOf<InputSourceAI>),
        [nameof(GlobalContent)] = new(Content<GlobalContent>),
        [nameof(LoadingContent)] = new(Content<LoadingContent>),
        [nameof(LoginContent)] = new(Content<LoginContent>),
        [nameof(PatchContent)] = new(Content<PatchContent>),
        [nameof(SampleContent)] = new(Content<SampleContent>),
        [nameof(LobbyScene)] = new(static () =>
        {
            // Both scene names get builders that do nothing, so the scenes themselves add no
            // listeners to the count.
            Scenes.Register(LobbyScene.LobbySceneName, static _ => { });
            Scenes.Register(LobbyScene.LobbyMapSceneName, static _ => { });
            var scene = new SceneObject(nameof(LobbyScene)).AddComponent<LobbyScene>();
            // The take-down calls Unload on this component after frames have run, so its object
            // has to outlive any scene change in between.
            Scenes.KeepAcrossLoads(scene.SceneObject);
            scene.LoadAssets([], null);

            // The user set-up against the backend is not what this case is about.
            scene.SetResourceLoadComplete();
            return ThenDestroy(scene.Unload, scene);
        }),
        [nameof(GlobalBufferingDialog)] = new(Dialog<GlobalBufferingDialog>),
        [nameof(GlobalButtonLockDialog)] = new(Dialog<GlobalButtonLockDialog>),
        [nameof(GlobalFadeDialog)] = new(Dialog<GlobalFadeDialog>),
        [nameof(GlobalPlayerInfoCardDialog)] = new(Dialog<GlobalPlayerInfoCardDialog>),
        [nameof(GlobalPopupDialog)] = new(Dialog<GlobalPopupDialog>),
        [nameof(LoadingDialog)] = new(static () =>
        {
            // This dialog is driven by Init and Release, so it cannot go through the Dialog
            // helper, which calls Load and has no release step.
            var dialog = new SceneObject(nameof(LoadingDialog)).AddComponent<LoadingDialog>();
            dialog.Init();
            return ThenDestroy(dialog.Release, dialog);
        }),
        [nameof(LoginDialog)] = new(Dialog<LoginDialog>),
        [nameof(SampleMenuDialog)] = new(Dialog<SampleMenuDialog>),
        [nameof(SamplePanelDialog)] = new(Dialog<SamplePanelDialog>),
        [nameof(LobbyMyRoom_InRoom)] = new(Dialog<LobbyMyRoom_InRoom>),
        [nameof(LobbyMyRoom_MatchingDialog)] = new(Dialog<LobbyMyRoom_MatchingDialog>),
        [nameof(LobbyMyRoom_SelectOptionDialog)] = new(Dialog<LobbyMyRoom_SelectOptionDialog>),
        [nameof(PUNMyRoomManager)] = new(static () => DestroyOf(new SceneObject(nameof(PUNMyRoomManager)).AddComponent<PUNMyRoomManager>())),
        [nameof(ResultContent)] = new(Content<ResultContent>),
        [nameof(InGameContent)] = new(Content<InGameContent>),
        [nameof(TutorialContent)] = new(Content<TutorialContent>),
        [nameof(TutorialDialog)] = new(Dialog<TutorialDialog>),
        [nameof(UITutorialFinger)] = new(static () => DestroyOf(new SceneObject(nameof(UITutorialFinger)).AddComponent<UITutorialFinger>())),
        [nameof(ResultBattleRoyaleDialog)] = new(Dialog<ResultBattleRoyaleDialog>),
        [nameof(InGameLoadingDialog)] = new(Dialog<InGameLoadingDialog>),
        [nameof(InGameNoticeDialog)] = new(Dialog<InGameNoticeDialog>),
        [nameof(InGameStateDialog)] = new(Dialog<InGameStateDialog>),
        [nameof(InGameUserStatusDialog)] = new(Dialog<InGameUserStatusDialog>),
        ["ResultDialog"] = new(Dialog<Com.Quillhaven.Pebblerush.UI.ResultDialog>),
        [nameof(ResultTeamBattleDialog)] = new(Dialog<ResultTeamBattleDialog>),
        [nameof(BattleRoyaleResultLogic)] = new(Logic<BattleRoyaleResultLogic, BattleRoyaleResultContainer>),
        [nameof(TeamBattleResultLogic)] = new(Logic<TeamBattleResultLogic, TeamBattleResultContainer>),
        [nameof(BattleRoyaleResultContainer)] = new(Container<BattleRoyaleResultContainer>),
        [nameof(TeamBattleResultContainer)] = new(Container<TeamBattleResultContainer>),
        [nameof(LobbyContent)] = new(Content<LobbyContent>),
        [nameof(Com.Quillhaven.Pebblerush.UI.LobbyMoneyDialog)] = new(Dialog<Com.Quillhaven.Pebblerush.UI.LobbyMoneyDialog>),
        [nameof(LobbyPlayerInfoDialog)] = new(Dialog<LobbyPlayerInfoDialog>),
        [nameof(LobbyModeSelectDialog)] = new(Dialog<LobbyModeSelectDialog>),
        [nameof(LobbyReadyMatchDialog)] = new(Dialog<LobbyReadyMatchDialog>),
        [nameof(LobbyCharacterChangeDialog)] = new(Dialog<LobbyCharacterChangeDialog>),
        [nameof(LobbyChargeStoreDialog)] = new(Dialog<LobbyChargeStoreDialog>),
        [nameof(LobbySettingDialog)] = new(Dialog<LobbySettingDialog>),
        [nameof(LobbyDebug_Select)] = new(Dialog<LobbyDebug_Select>),
        [nameof(LobbySubMenuDialog)] = new(Dialog<LobbySubMenuDialog>),
        [nameof(Com.Quillhaven.Pebblerush.UI.LobbyRankMainDialog)] = new(Dialog<Com.Quillhaven.Pebblerush.UI.LobbyRankMainDialog>),
        [nameof(LobbyRankRewardDialog)] = new(Dialog<LobbyRankRewardDialog>),
        [nameof(LobbyRankSeasonRecordDialog)] = new(Dialog<LobbyRankSeasonRecordDialog>),
        [nameof(RankRewardClaims)] = new(static () =>
        {
            var claims = new RankRewardClaims(new SceneObject(nameof(LobbyRankRewardDialog)).AddComponent<LobbyRankRewardDialog>());
            claims.Listen();
            // The second Listen is deliberate: one Stop has to undo both calls. If each call added
            // its own listener and Stop took back one, the count would end one above the baseline.
            claims.Listen();
            // Stop is the whole take-down. The dialog's object is not destroyed here, so the
            // listeners have to go through Stop itself.
            return claims.Stop;
        }),
        [nameof(LobbyStoreContent)] = new(Content<LobbyStoreContent>),
        [nameof(LobbyStoreCharacterDialog)] = new(Dialog<LobbyStoreCharacterDialog>),
        [nameof(LobbyStoreCharNameDialog)] = new(Dialog<LobbyStoreCharNameDialog>),
        [nameof(LobbyStoreCharSelectDialog)] = new(Dialog<LobbyStoreCharSelectDialog>),
        [nameof(LobbyStoreDetailDialog)] = new(Dialog<LobbyStoreDetailDialog>),
        [nameof(LobbyCamera)] = new(static () =>
        {
            var rig = new SceneObject(nameof(LobbyCamera)).AddComponent<LobbyCamera>();
            rig.Init();
            // Init is repeated to show that a second set-up leaves nothing behind that destroying
            // the object does not give back.
            rig.Init();
            return DestroyOf(rig);
        }),
        [nameof(LobbyLight)] = new(static () => DestroyOf(new SceneObject(nameof(LobbyLight)).AddComponent<LobbyLight>())),
        [nameof(LeanMultiSet)] = new(static () => DestroyOf(new SceneObject(nameof(LeanMultiSet)).AddComponent<LeanMultiSet>())),
        [nameof(TargetManager)] = new(static () => DestroyOf(new SceneObject(nameof(TargetManager)).AddComponent<TargetManager>())),
        [nameof(EmoticonMessenger)] = new(static () =>
        {
            // The character is only a target here; an inactive one stays unset-up.
            var character = new SceneObject("character");
            character.SetActive(false);
            var messenger = new SceneObject(nameof(EmoticonMessenger)).AddComponent<EmoticonMessenger>();
            messenger.Init(character.AddComponent<PlayerManager>());
            // GetComponent returns the component added on the line before, so this is a repeated
            // Init with the same target, and destroying the messenger has to undo both.
            messenger.Init(character.GetComponent<PlayerManager>());
            return DestroyOf(messenger);
        }),
    };

    /// <summary>
    /// The theory data holds names, and the test looks the delegates up by name, so no type is
    /// brought up while cases are listed. Sorting keeps the order independent of the dictionary.
    /// </summary>
    public static TheoryData<string> Cases => [.. s_cases.Keys.Order()];

    /// <summary>
    /// The order of steps carries the check: services, baseline, Up, frames, count, take-down, one
    /// more frame, final count. Reading the baseline any earlier would charge the services'
    /// listeners to the type under test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void UpAndDown_LeavesTheBusListenersAtTheirBaseline(string name)
    {
        var leakCase = s_cases[name];
        foreach (var (service, bringUp) in s_services)
        {
            // A service that the case owns must not be running yet. Were SoundManager started here
            // for its own case, its listeners would sit in the baseline, Up would add none, and
            // the take-down would end below the baseline. The backend cases leave out both
            // BackendFacade and SceneManager, since either one starts the backend.
            if (!leakCase.Services.Contains(service))
            {
                bringUp();
            }
        }

        var baseline = MessageBus.TotalListenerCount;
        var takeDown = leakCase.Up();
        // Listeners may be added on a later frame than the set-up call, for instance by a routine,
        // so a few frames pass before the count is read.
        RunFrames(3, 0.1);
        var up = MessageBus.TotalListenerCount;
        takeDown();
        // One more frame lets work left over from the take-down run, so a listener added late
        // still shows in the final count.
        RunFrames(1, 0.1);

        // A type whose code listens shows it here, so the case really brings it up.
        Assert.True(ListeningTypeNames.Contains(name) ? up > baseline : up >= baseline, "listeners while up: " + up + ", before: " + baseline);
        // Equality catches both directions: a listener left behind gives a higher count, and
        // removing one that belongs to a service gives a lower one.
        Assert.Equal(baseline, MessageBus.TotalListenerCount);
    }

    [Fact]
    public void EveryTypeThatListensOnTheBus_IsInTheTable()
    {
        // These two known listeners guard the scan itself. If it found nothing, the missing list
        // would be empty and the test would pass without having checked anything.
        Assert.Contains(nameof(SoundManager), ListeningTypeNames);
        Assert.Contains(nameof(SampleMenuDialog), ListeningTypeNames);
        // The comparison goes one way and by simple name: a table entry whose type has no
        // AddListener call is accepted, and two types with the same name in different namespaces
        // share one entry.
        var missing = ListeningTypeNames.Where(static name => !s_cases.ContainsKey(name)).ToList();
        Assert.True(missing.Count == 0, "add to the bus-leak table: " + string.Join(", ", missing));
    }

    /// <summary>The game's concrete and static types whose code, or a game base class's, registers a bus listener.</summary>
    private static HashSet<string> ListeningTypeNames => s_listening.Value;

    /// <summary>
    /// Static classes are both abstract and sealed in metadata, so this condition keeps them along
    /// with concrete classes and drops abstract bases, whose calls are counted for their subclasses
    /// instead. The Lazy runs the scan once, on first use, and both tests share the result.
    /// </summary>
    private static readonly Lazy<HashSet<string>> s_listening = new(static () => typeof(GameStatics).Assembly.GetTypes()
        .Where(static type => (!type.IsAbstract || type.IsSealed) && !IsCompilerGenerated(type) && AddsBusListeners(type))
        .Select(static type => type.Name)
        .ToHashSet());

    /// <summary>
    /// Runs the set-up immediately and hands the take-down back without running it, which is the
    /// contract of a LeakCase's Up.
    /// </summary>
    private static Action Paired(Action up, Action down)
    {
        up();
        return down;
    }

    /// <summary>True when code of the type or of a game base class (its lambdas included) registers a bus listener.</summary>
    private static bool AddsBusListeners(Type type)
    {
        // The walk ends at the first base class from another assembly, such as an engine class. A
        // listener registered in a shared game base therefore marks each concrete subclass as
        // listening, even if the subclass has no such call itself.
        for (var current = type; current is not null && current.Assembly == type.Assembly; current = current.BaseType)
        {
            // A constructed generic base is swapped for its definition, so one scan of the
            // declared bodies covers it whatever its type arguments are.
            if (CallsAddListener(current.IsGenericType ? current.GetGenericTypeDefinition() : current))
            {
                return true;
            }
        }

        return false;
    }

    private static bool CallsAddListener(Type type)
    {
        // DeclaredOnly leaves inherited methods out, because the caller visits the base classes
        // itself. The Static flag also brings in the type initializer, so calls made from static
        // field initializers are seen.
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
        {
            // Abstract and extern methods have no body; the pattern fails on null and skips them.
            if (method.GetMethodBody()?.GetILAsByteArray() is { } code && CallsAddListener(method, code))
            {
                return true;
            }
        }

        // Lambdas and iterators have their bodies in nested types made by the compiler, so a
        // listener added inside a routine would be missed without this step. It recurses for
        // deeper nesting. Nested types written by hand are left out here, since the assembly's
        // type list already holds them as types of their own.
        return type.GetNestedTypes(BindingFlags.NonPublic).Where(IsCompilerGenerated).Any(CallsAddListener);
    }

    // Looks for call and callvirt instructions whose method token resolves to the bus's AddListener. A stray byte
    // pair that looks like one resolves to some other method or to nothing.
    private static bool CallsAddListener(MethodBase method, byte[] code)
    {
        // Tokens inside generic code can refer to the type parameters of the enclosing type or
        // method, and ResolveMethod needs these arguments to resolve them. Null stands for code
        // that is not generic.
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // An instruction sought here takes five bytes, one for the opcode and four for the token,
        // so the bound keeps the token read inside the array. With five bytes of code, just i = 0
        // is tried.
        for (var i = 0; i + 4 < code.Length; i++)
        {
            // The loop steps byte by byte and does not follow instruction boundaries, so the value
            // read here may be part of some other operand. The filters below and the resolve step
            // weed those out.
            var token = BitConverter.ToInt32(code, i + 1);
            // The top byte of a metadata token names its table: a method definition, a member
            // reference or a generic method instantiation. A token 0x2B000012 shifts down to 0x2B
            // and passes. The last kind matters most here, since AddListener is called with a type
            // argument.
            if (code[i] is not (0x28 or 0x6F) || (token >>> 24) is not (0x06 or 0x0A or 0x2B))
            {
                continue;
            }

            // Bytes that merely look like a call can form a token that does not exist in the
            // module, and ResolveMethod then throws. Those two exception kinds mean no match, and
            // the scan goes on with the next byte; other exceptions still fail the test.
            try
            {
                // Name and declaring type are both compared, so a method called AddListener on
                // another class does not count. The overloads with and without a channel both
                // match.
                if (method.Module.ResolveMethod(token, typeArguments, methodArguments) is { Name: nameof(MessageBus.AddListener) } callee
                    && callee.DeclaringType == typeof(MessageBus))
                {
                    return true;
                }
            }
            catch (Exception exception) when (exception is ArgumentException or BadImageFormatException)
            {
            }
        }

        return false;
    }

    /// <summary>
    /// The name test covers generated types without the attribute; a C# identifier cannot begin
    /// with this character, so hand-written types are not caught.
    /// </summary>
    private static bool IsCompilerGenerated(Type type) => type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<');

    /// <summary>
    /// Instance is read as the argument of DestroyOf, so the singleton exists as soon as Up
    /// returns, not first when the take-down runs.
    /// </summary>
    private static Action Singleton<T>()
        where T : MonoSingleton<T> => DestroyOf(MonoSingleton<T>.Instance);

    /// <summary>
    /// The take-down needs a live component, so it runs before the object is destroyed. Both happen
    /// inside the returned delegate, not when this method is called.
    /// </summary>
    private static Action ThenDestroy(Action takeDown, Component component) => () =>
    {
        takeDown();
        EngineObject.DestroyImmediate(component.SceneObject);
    };

    private static Action InputOf<T>()
        where T : InputSource, new()
    {
        // The generic parameter makes the component the exact type under test, while the set-up
        // call comes from the shared base; this is how one helper serves both input sources.
        var input = new SceneObject(typeof(T).Name).AddComponent<T>();
        input.InitLocalUserInput();
        return DestroyOf(input);
    }

    // A match scene's manager listens from its creation to the end of the match, or until its scene goes.
    private static Action ModeManager<T>()
        where T : GameManagerBase, new() => DestroyOf(new SceneObject(typeof(T).Name).AddComponent<T>());

    /// <summary>
    /// The component is captured now and destroyed later. Its whole scene object goes, and
    /// DestroyImmediate does it within the call, so clean-up on destruction has run before the next
    /// frame.
    /// </summary>
    private static Action DestroyOf(Component component) => () => EngineObject.DestroyImmediate(component.SceneObject);

    private static Action Content<T>()
        where T : IContent, new()
    {
        var content = new SceneObject(typeof(T).Name).AddComponent<T>();
        // Content has an explicit Unload, so the take-down calls that first and then destroys the
        // object. Frames run by the theory give the load time to go on.
        content.Load(null);
        return ThenDestroy(content.Unload, content);
    }

    private static Action Dialog<T>()
        where T : IDialog, new()
    {
        var dialog = BuildDialog<T>();
        // No unload call follows for dialogs: destroying the object has to be enough to give their
        // listeners back.
        dialog.Load();
        return DestroyOf(dialog);
    }

    private static Action Logic<TLogic, TContainer>()
        where TLogic : ResultLogicBase, new()
        where TContainer : ResultContainerBase, new()
    {
        var logic = new SceneObject(typeof(TLogic).Name).AddComponent<TLogic>();
        // The container is handed over and not kept, so nothing here releases it. Whatever it
        // registers while the logic holds it has to go when the logic is released or destroyed.
        logic.SetUp(new TContainer());
        return ThenDestroy(logic.Release, logic);
    }

    // A container listens from its first request on; it stops when the result screen releases it.
    private static Action Container<T>()
        where T : ResultContainerBase, new()
    {
        var container = new T();
        // SetUp is a routine, and a single MoveNext runs it up to its first yield. That reaches
        // the first request without waiting for an answer, which this case does not provide.
        container.SetUp().MoveNext();
        return container.Release;
    }

    /// <summary>
    /// Services must use the keys of the service table. A case that names none gets an empty array,
    /// so all the services are started before its baseline; an unknown name would be ignored
    /// without an error.
    /// </summary>
    private sealed record LeakCase(Func<Action> Up, params string[] Services);
}
