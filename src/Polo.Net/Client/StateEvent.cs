/*
 * Carries one object's state; equality compares the Payload array by reference.
 */
namespace Polo.Net.Client;

public readonly record struct StateEvent(int Sender, int ObjectId, byte[] Payload);
