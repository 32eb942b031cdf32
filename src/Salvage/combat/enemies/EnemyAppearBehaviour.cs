using Salvage.Platform;

namespace Implementations.Gameplay;

/// <summary>
/// On the appearing states of the enemy's animator: leaving one (its clip is over, or the enemy died on
/// the way out) tells the body's <see cref="EnemyAnimationMediator"/> that the appearing has ended.
/// </summary>
public class EnemyAppearBehaviour : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.Exists())
            animator.SceneObject.GetComponent<EnemyAnimationMediator>()?.StartPatrol();
    }
}
