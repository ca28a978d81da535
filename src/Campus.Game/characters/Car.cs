using Campus.Engine;

namespace Objects;

/// <summary>A customer's car: it waits at its park place while its customer is out.</summary>
public class Car : Component
{
    /// <summary>True while the customer is in the car: driving in, and again once the customer is back.</summary>
    public bool IsHaveCustomer;
}
