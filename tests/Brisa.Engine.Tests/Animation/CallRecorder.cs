using Brisa.Engine.Animation;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Tests.Animation;

/// <summary>A state behaviour that notes "layer call state" into the list it is given; a state information that does not name its own state is noted too.</summary>
[Authorable]
public sealed class CallRecorder : StateMachineBehaviour
{
    [Serialized] public string State = "";
    public List<string>? Calls;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Note("enter", stateInfo, layerIndex);
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Note("update", stateInfo, layerIndex);
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Note("exit", stateInfo, layerIndex);

    private void Note(string call, AnimatorStateInfo info, int layer) =>
        Calls?.Add(info.IsName(State) ? $"{layer} {call} {State}" : $"{layer} {call} {State} with the state information of {info.ShortNameHash}");
}
